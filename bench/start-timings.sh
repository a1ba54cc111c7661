#!/usr/bin/env bash
# Warm start of the game: process start to the first drawn frame, and to a title that takes the
# tap (the title's "tap the screen" line is up), over RUNS starts (default 5) after one start that
# fills the data folder's caches; prints the median and the range. Needs a display (starts Xvfb
# when DISPLAY is unset).
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
RUNS=${RUNS:-5}
bench_display 97
# The starts never download, so the hosted backend need not build the content.
export VESK__Embedded__BuildContent=false
bench_game
profile=$(mktemp -d)
script=$(mktemp --suffix=.script)
trap 'rm -rf "$profile" "$script"; bench_stop_display' EXIT
printf 'waitfor Canvas/TitleScene/TitlePanel/TouchScreenText 1200\nquit\n' >"$script"

field() { sed -n "s/.* $1=\([0-9.]*\)ms.*/\1/p"; }
dotnet "$GAME" --profile "$profile" --script "$script" --timings >/dev/null 2>&1
first=() interactive=()
for run in $(seq "$RUNS"); do
  line=$(dotnet "$GAME" --profile "$profile" --script "$script" --timings 2>/dev/null | grep '^timings:')
  first+=("$(echo "$line" | field first-frame)")
  interactive+=("$(echo "$line" | field last-frame)")
done
summary() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { printf "median %d ms (range %d–%d ms)", (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2), v[1], v[NR] }'; }
echo "warm start, $RUNS runs: first frame $(summary "${first[@]}"); title takes the tap $(summary "${interactive[@]}")"
echo "(the logo's fixed sequence is 243 frames, 4.05 s at 60 Hz)"
