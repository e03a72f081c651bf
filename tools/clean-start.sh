#!/usr/bin/env bash
# Starts a Linux build made by tools/package.sh the way a player's machine would, with no .NET at all:
# unpacked into a fresh folder, an empty environment, a PATH without dotnet, no DOTNET_ROOT, and (where
# the kernel lets us make a private mount namespace) the system's .NET folder hidden. It draws under
# xvfb-run and saves a screenshot to look at.
#
#   tools/clean-start.sh out/packages/solemate-VERSION-linux-x64.tar.gz [SCREENSHOT.png [OPTION...]]
#
# Options after the screenshot go to the game, e.g. --autoplay --screenshot-when complete.
set -euo pipefail

archive="$(realpath "$1")"
shot="$(realpath -m "${2:-/tmp/solemate-clean-start.png}")"
shift $(( $# < 2 ? $# : 2 ))
place="$(mktemp -d /tmp/solemate-clean-XXXXXX)"
echo "unpacking into $place"
tar -C "$place" -xzf "$archive"
game="$(find "$place" -maxdepth 2 -name Solemate -type f)"

# Every command of the system but dotnet.
mkdir -p "$place/bin" "$place/home"
for tool in /usr/bin/* /usr/sbin/*; do
    [ "$(basename "$tool")" = dotnet ] || ln -sf "$tool" "$place/bin/"
done

run=(env -i HOME="$place/home" PATH="$place/bin" LANG=C.UTF-8
     xvfb-run -a -s "-screen 0 1280x1400x24"
     "$game" --screenshot "$shot" --frames 90 --data-dir "$place/home/data" "$@")

rc=0
dotnet_home="$(dirname "$(readlink -f /usr/bin/dotnet 2>/dev/null || echo /usr/share/dotnet/dotnet)")"
if [ -d "$dotnet_home" ] && unshare -m --propagation private true 2>/dev/null; then
    echo "hiding $dotnet_home from the game"
    unshare -m --propagation private bash -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' _ \
        "$place/home" "$dotnet_home" "${run[@]}" || rc=$?
else
    "${run[@]}" || rc=$?
fi
echo "exit code $rc; screenshot $shot; log $place/home/data/solemate.log"
head -1 "$place/home/data/solemate.log"
exit "$rc"
