#!/usr/bin/env bash
# Frame cost of the gacha's draw presentation in a real window, next to the floor (bench/Vesk.Bench
# floor, see frame-timings.sh): while the strip races before the tap, and during the reveal of ten
# goods. A returning player (made once with the first-run script, which also marks the menu's
# tutorial seen; the backend's rules give new players plenty of GP) logs in, opens the gacha page
# and draws ten; the script times the two stretches ("timings race" and "timings reveal").
# Needs a display (starts Xvfb when DISPLAY is unset).
#
# ROUNDS=3 PHASE=1800 GAME=path/to/vesk.dll PROFILE=dir bench/gacha-timings.sh
# (PROFILE keeps the player between runs of the script; without it a temporary one is made.)
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

ROUNDS=${ROUNDS:-3}
PHASE=${PHASE:-1800}
bench_display 97

bench_game
bench_floor
work=$(mktemp -d)
trap 'rm -rf "$work"; bench_stop_display' EXIT

# Rich new players, reproducible draws.
sed 's/"gp": 600/"gp": 99999/' src/Vesk.Server/rules.json >"$work/rules.json"
export VESK__Embedded__ServerSettings__Vesk__Game__RulesFile=$work/rules.json
export VESK__Embedded__ServerSettings__Vesk__Game__RandomSeed=14
profile=${PROFILE:-$work/profile}
if [ ! -e "$profile/first-run.done" ]; then
  mkdir -p "$profile"
  (cd "$work" && dotnet "$OLDPWD/$GAME" --profile "$profile" --seed 14 --script "$OLDPWD/tests/Vesk.App.Tests/first-run.script" >/dev/null 2>&1)
  touch "$profile/first-run.done"
fi

contents=Canvas/MenuScene/ContentsPanel
result=$contents/MainMenu/ContentsArea/GachaResultScreen
cat >"$work/run.script" <<SCRIPT
waitfor Canvas/TitleScene/TitlePanel/TouchScreenText 1200
wait 100
tap Canvas/TitleScene/TitlePanel
waitfor $contents/UIArea/HeaderArea 3600
wait 150
tap $contents/UIArea/FooterArea/GachaButton
waitfor $contents/MainMenu/ContentsArea/GachaScreen/GachaInfoPanel 900
wait 30
tap $contents/MainMenu/ContentsArea/GachaScreen/GachaInfoPanel/10RollButton
waitfor Canvas/DialogTemplatePanel 120
wait 5
tap 449,432
waitfor $result/CutRollProduction 900
wait 30
timings race
wait $PHASE
timings end
key Enter
waitfor $result/SingleEffectPanel 2400
timings reveal
# the ten reveals last 610 frames
wait 600
timings end
quit
SCRIPT

printf 'phase\tround\tupdate\tdraw\tpresent\tframe\tquads\tarea\tfloor\tratio\tlarge\tratio-large\n'
for round in $(seq "$ROUNDS"); do
  out=$(cd "$work" && dotnet "$OLDPWD/$GAME" --profile "$profile" --seed 14 --no-frame-cap --script "$work/run.script" 2>/dev/null)
  for kind in race reveal; do
    line=$(echo "$out" | grep "^timings-$kind:")
    quads=$(echo "$line" | field quads)
    area=$(echo "$line" | field area)
    frames=$(echo "$line" | field frames)
    frame=$(echo "$line" | field frame)
    floor=$(dotnet "$FLOOR" floor --quads "$(printf '%.0f' "$quads")" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:' | field frame)
    ratio=$(awk -v f="$frame" -v g="$floor" 'BEGIN { printf "%.2f", f / g }')
    # the same area in as many whole-window quads as it needs (see frame-timings.sh)
    large=$(dotnet "$FLOOR" floor --quads "$(bench_large_quads "$area")" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:' | field frame)
    ratio_large=$(awk -v f="$frame" -v g="$large" 'BEGIN { printf "%.2f", f / g }')
    printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%sx\t%s\t%sx\n' "$kind" "$round" "$(echo "$line" | field update)" "$(echo "$line" | field draw)" \
      "$(echo "$line" | field present)" "$frame" "$quads" "$area" "$floor" "$ratio" "$large" "$ratio_large"
  done
done
