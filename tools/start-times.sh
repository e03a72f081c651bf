#!/usr/bin/env bash
# Times the game's start to its first frame against the bare window, in turn, and prints the medians:
#   tools/start-times.sh [RUNS] [PROGRAM]
# RUNS pairs (default 11) after one of each unmeasured; PROGRAM defaults to the Release build. Needs DISPLAY (an X
# server started with -noreset) and GNU time at /usr/bin/time. The data folder is kept between the game's runs, so
# its starts are kept starts; delete /tmp/solemate-start-times for a first start.
set -euo pipefail
runs=${1:-11}
program=${2:-src/Solemate.Desktop/bin/Release/net10.0/Solemate.Desktop}
data=/tmp/solemate-start-times
out=$(mktemp)
trap 'rm -f "$out"' EXIT
game() { /usr/bin/time -o "$out" -f "%e %M" "$program" --screenshot "$data/shot.png" --frames 1 --data-dir "$data" >/dev/null 2>&1; cat "$out"; }
bare() { /usr/bin/time -o "$out" -f "%e %M" "$program" --bare-window >/dev/null 2>&1; cat "$out"; }
mkdir -p "$data"
game >/dev/null; bare >/dev/null
: > "$data/pairs"
for ((i = 0; i < runs; i++)); do echo "$(game) $(bare)" >> "$data/pairs"; done
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
printf 'game: %s s, %s KB peak\n' "$(cut -d' ' -f1 "$data/pairs" | median)" "$(cut -d' ' -f2 "$data/pairs" | median)"
printf 'bare window: %s s, %s KB peak\n' "$(cut -d' ' -f3 "$data/pairs" | median)" "$(cut -d' ' -f4 "$data/pairs" | median)"
printf 'game / bare window, pair by pair: time %s, memory %s\n' \
  "$(awk '{ printf "%.3f\n", $1 / $3 }' "$data/pairs" | median)" "$(awk '{ printf "%.3f\n", $2 / $4 }' "$data/pairs" | median)"
