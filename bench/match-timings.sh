#!/usr/bin/env bash
# Frame cost of the match in a real window, unthrottled, next to the floor (bench/Vesk.Bench floor,
# the least a raylib program does to draw the same textured quads over the same window area): the
# call animation and the result window's count-up, timed by tests/Vesk.App.Tests/match.script on a
# returning player's profile against a seeded server whose heroine keeps her word. Each round runs
# the match on a fresh copy of the profile, then the floor of each stretch; the table shows medians.
#
# ROUNDS=3 PROFILE=path/to/first-run/profile GAME=path/to/vesk.dll bench/match-timings.sh
# Without PROFILE a first start (tests/Vesk.App.Tests/first-run.script) makes one. Needs a display
# (starts Xvfb when DISPLAY is unset).
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

ROUNDS=${ROUNDS:-3}
bench_display 97
export VESK__Embedded__ServerSettings__Vesk__Content__BuildInBackground=false

bench_game
bench_floor
work=$(mktemp -d)
results=$(mktemp)
trap 'rm -rf "$work" "$results"; bench_stop_display' EXIT

if [ -z "${PROFILE:-}" ]; then
  PROFILE=$work/first-run
  (cd "$work" && dotnet "$OLDPWD/$GAME" --profile "$PROFILE" --script "$OLDPWD/tests/Vesk.App.Tests/first-run.script" >/dev/null 2>&1)
fi

# The server's rules with a heroine who announces her hand plainly and keeps her word (as the window test).
python3 - "$work/rules.json" <<'PY'
import json, sys
rules = json.load(open("src/Vesk.Server/rules.json"))
rules["match"]["announcementWeights"] = {"none": 0, "statement": 1, "hint": 0, "notHint": 0, "smallTalk": 0}
rules["match"]["keepsWord"] = {"statement": 1.0, "hint": 1.0, "notHint": 1.0}
json.dump(rules, open(sys.argv[1], "w"), ensure_ascii=False)
PY
export VESK__Embedded__ServerSettings__Vesk__Game__RulesFile=$work/rules.json
export VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed=7


for round in $(seq "$ROUNDS"); do
  rm -rf "$work/profile" "$work/shots" && cp -r "$PROFILE" "$work/profile" && mkdir "$work/shots"
  out=$(cd "$work/shots" && dotnet "$OLDPWD/$GAME" --profile "$work/profile" --script "$OLDPWD/tests/Vesk.App.Tests/match.script" --seed 5 --no-frame-cap 2>/dev/null)
  for stretch in call call2 result; do
    line=$(echo "$out" | grep "^timings-$stretch:")
    quads=$(echo "$line" | field quads)
    area=$(echo "$line" | field area)
    frames=$(echo "$line" | field frames)
    floor=$(dotnet "$FLOOR" floor --quads "$(printf '%.0f' "$quads")" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:')
    # the same area in as many whole-window quads as it needs (see frame-timings.sh)
    large=$(dotnet "$FLOOR" floor --quads "$(bench_large_quads "$area")" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:')
    for kind in scene floor large; do
      l=$line; [ $kind = floor ] && l=$floor; [ $kind = large ] && l=$large
      printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$stretch" $kind \
        "$(echo "$l" | field update)" "$(echo "$l" | field draw)" "$(echo "$l" | field present)" \
        "$(echo "$l" | field frame)" "$(echo "$l" | field build)" "$quads" "$area" >>"$results"
    done
  done
done

printf 'medians of %s rounds (ms per frame; frame = update + draw + present, i.e. update and draw to the swap)\n' "$ROUNDS"
awk -F'\t' "$BENCH_AWK_MEDIAN"'
  { if (!($1 in seen)) { seen[$1] = 1; order[++count] = $1 }
    for (f = 3; f <= 9; f++) v[$1, $2, f] = v[$1, $2, f] " " $f }
  END {
    printf "%-8s %6s %6s %7s %7s %7s %7s | %7s %7s | %11s %11s\n", "stretch", "quads", "area", "update", "draw", "present", "frame", "large", "floor", "frame/large", "frame/floor"
    for (i = 1; i <= count; i++) {
      s = order[i]
      fr = median(v[s, "scene", 6]); ff = median(v[s, "floor", 6]); lf = median(v[s, "large", 6])
      printf "%-8s %6.1f %6.2f %7.3f %7.3f %7.3f %7.3f | %7.3f %7.3f | %10.2fx %10.2fx\n", s, median(v[s, "scene", 8]), median(v[s, "scene", 9]),
        median(v[s, "scene", 3]), median(v[s, "scene", 4]), median(v[s, "scene", 5]), fr, lf, ff, fr / lf, fr / ff
    }
  }' "$results"
