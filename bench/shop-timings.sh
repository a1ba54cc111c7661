#!/usr/bin/env bash
# The shop pages in a real window (bench/Vesk.Bench shop: a list page of 50 rows, the album shop with
# 60 goods) next to the floor: the minimal raylib program drawing as many textured quads over the same
# window area. The shop run and the floor runs take turns ROUNDS times; the table shows medians: the
# time to the first frame after the server's answer, the scrolling frame (update + draw to swap) and
# both as ratios to the floor's frame. Needs a display (starts Xvfb when DISPLAY is unset).
#
# ROUNDS=3 bench/shop-timings.sh [--rounds N] [--frames N]
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh
ROUNDS=${ROUNDS:-3}
bench_display 98
bench_floor
BENCH=$FLOOR
results=$(mktemp)
trap 'rm -f "$results"; bench_stop_display' EXIT

for round in $(seq "$ROUNDS"); do
  dotnet "$BENCH" shop "$@" 2>/dev/null | grep '^shop' | while IFS= read -r line; do
    name=$(echo "$line" | sed 's/^shop \(.*[a-z]\) *first-frame=.*/\1/')
    floor=$(dotnet "$BENCH" floor --quads "$(echo "$line" | field quads)" --area "$(echo "$line" | field area)" \
      --frames "$(echo "$line" | field frames)" 2>/dev/null | grep '^timings:')
    printf '%s\t%s\t%s\t%s\t%s\t%s\n' "$name" "$(echo "$line" | field first-frame)" "$(echo "$line" | field update)" \
      "$(echo "$line" | field draw-to-swap)" "$(echo "$line" | field frame)" "$(echo "$floor" | field frame)" >>"$results"
  done
done

printf 'medians of %s rounds (ms)\n' "$ROUNDS"
awk -F'\t' "$BENCH_AWK_MEDIAN"'
  { if (!($1 in seen)) { seen[$1] = 1; order[++count] = $1 }
    for (f = 2; f <= 6; f++) v[$1, f] = v[$1, f] " " $f }
  END {
    printf "%-24s %11s %8s %12s %8s %8s | %12s %12s\n", "case", "first-frame", "update", "draw-to-swap", "frame", "floor", "first/floor", "frame/floor"
    for (i = 1; i <= count; i++) {
      s = order[i]; ff = median(v[s, 6])
      printf "%-24s %11.3f %8.3f %12.3f %8.3f %8.3f | %11.2fx %11.2fx\n", s, median(v[s, 2]), median(v[s, 3]), median(v[s, 4]), median(v[s, 5]), ff, median(v[s, 2]) / ff, median(v[s, 5]) / ff
    }
  }' "$results"
