#!/usr/bin/env bash
# Makes the downloadable builds: for each platform a self-contained folder (the .NET runtime, the
# native raylib library, the content folder and a README for players) packed as an archive named
# with the game's version, in out/packages/.
#
#   tools/package.sh                 all of linux-x64 win-x64 osx-arm64 osx-x64
#   tools/package.sh linux-x64       only the ones named
#
# Needs the .NET SDK and zip; the runtime packs come from NuGet on the first run.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

if [ $# -gt 0 ]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64 osx-x64); fi
version="$(dotnet msbuild src/Solemate.Desktop/Solemate.Desktop.csproj -getProperty:Version)"
out="$root/out/packages"
mkdir -p "$out"

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-*) native=libraylib.so; exe=Solemate.Desktop; player=Solemate; pack=tar ;;
        osx-*)   native=libraylib.dylib; exe=Solemate.Desktop; player=Solemate; pack=tar ;;
        win-*)   native=raylib.dll; exe=Solemate.Desktop.exe; player=Solemate.exe; pack=zip ;;
        *) echo "package.sh: no packaging known for '$rid'" >&2; exit 2 ;;
    esac
    name="solemate-$version-$rid"
    stage="$out/stage/$name"
    rm -rf "$stage"
    echo "== $name"

    # Trimming cuts the runtime to what the game uses (about a third of the size). It trims only the
    # framework: the game finds its components and reads its JSON by reflection, so its own assemblies
    # stay whole, and the trimmer's warnings about that reflection do not apply. Ready-to-run code
    # starts the game in about a third of the time the JIT needs.
    # On Windows the game is a windowed program, so no console window opens beside it.
    extra=()
    case "$rid" in win-*) extra+=(-p:WindowedPlayerBuild=true) ;; esac
    dotnet publish src/Solemate.Desktop/Solemate.Desktop.csproj -c Release -r "$rid" --self-contained \
        -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
        -p:JsonSerializerIsReflectionEnabledByDefault=true \
        -p:PublishReadyToRun=true \
        "${extra[@]}" \
        -o "$stage" --nologo -v quiet

    for needed in "$exe" "$native" content/game.json; do
        if [ ! -e "$stage/$needed" ]; then
            echo "package.sh: $name lacks $needed" >&2
            exit 1
        fi
    done
    # The program finds its main assembly by the name built into it, so the player's name is free.
    mv "$stage/$exe" "$stage/$player"
    sed "s/@VERSION@/$version/" tools/README-player.md > "$stage/README.txt"

    archive="$out/$name.$([ "$pack" = zip ] && echo zip || echo tar.gz)"
    rm -f "$archive"
    if [ "$pack" = zip ]; then
        (cd "$out/stage" && zip -qr -9 "$archive" "$name")
    else
        tar -C "$out/stage" -czf "$archive" "$name"
    fi
    echo "$(basename "$archive")  $(du -h "$archive" | cut -f1)"
done
