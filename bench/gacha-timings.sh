#!/usr/bin/env bash
# Frame cost of the gacha's draw presentation in a real window, next to the floor (bench/Vesk.Bench
# floor, see frame-timings.sh): while the strip races before the tap, and during the reveal of ten
# goods. A returning player (made once with the first-run script, which also marks the menu's
# tutorial seen; the backend's rules give new players plenty of GP) logs in, opens the gacha page
# and draws ten. The game's --timings line is a mean over the whole run, so each phase is measured
# as the difference of two runs that differ only in how long they stay in it:
# (frames_b × mean_b − frames_a × mean_a) / (frames_b − frames_a).
# Needs a display (starts Xvfb when DISPLAY is unset).
#
# ROUNDS=3 PHASE=1800 GAME=path/to/vesk.dll PROFILE=dir bench/gacha-timings.sh
# (PROFILE keeps the player between runs of the script; without it a temporary one is made.)
set -euo pipefail
cd "$(dirname "$0")/.."

ROUNDS=${ROUNDS:-3}
PHASE=${PHASE:-1800}
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:97
  sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}

if [ -z "${GAME:-}" ]; then
  dotnet build -c Release src/Vesk.App -v q -nologo >/dev/null
  GAME=src/Vesk.App/bin/Release/net10.0/vesk.dll
fi
dotnet build -c Release bench/Vesk.Bench -v q -nologo >/dev/null
FLOOR=bench/Vesk.Bench/bin/Release/net10.0/Vesk.Bench.dll
work=$(mktemp -d)
trap 'rm -rf "$work"; [ -n "${xvfb:-}" ] && kill $xvfb || true' EXIT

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
# $1: frames to stay in the phase; $2: reveal to measure the reveals instead of the racing strip.
script() {
  cat <<EOF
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
EOF
  if [ "${2:-}" = reveal ]; then
    printf 'key Enter\nwaitfor %s/SingleEffectPanel 2400\n' "$result"
  fi
  printf 'wait %s\nquit\n' "$1"
}

field() { sed -n "s/.* $1=\([0-9.]*\).*/\1/p"; }
run() { # $1 frames in the phase, $2 phase kind → the timings line
  script "$1" "${2:-}" >"$work/run.script"
  local line
  line=$(cd "$work" && dotnet "$OLDPWD/$GAME" --profile "$profile" --seed 14 --no-frame-cap --timings --script "$work/run.script" 2>/dev/null | grep '^timings:')
  echo "$line"
}
# The mean of field $3 over the frames that run b has beyond run a.
phase() { # $1 line a, $2 line b, $3 field
  local fa fb va vb
  fa=$(echo "$1" | field frames); fb=$(echo "$2" | field frames)
  va=$(echo "$1" | field "$3"); vb=$(echo "$2" | field "$3")
  awk -v fa="$fa" -v fb="$fb" -v va="$va" -v vb="$vb" 'BEGIN { printf "%.4f", (fb * vb - fa * va) / (fb - fa) }'
}

printf 'phase\tround\tupdate\tdraw\tpresent\tframe\tquads\tarea\tfloor\tratio\n'
for round in $(seq "$ROUNDS"); do
  for kind in race reveal; do
    short=60; long=$((60 + PHASE))
    # the ten reveals last 610 frames
    [ $kind = reveal ] && { short=5; long=605; }
    a=$(run $short $kind); b=$(run $long $kind)
    u=$(phase "$a" "$b" update); d=$(phase "$a" "$b" draw); p=$(phase "$a" "$b" present)
    q=$(phase "$a" "$b" quads); ar=$(phase "$a" "$b" area)
    frame=$(awk -v u="$u" -v d="$d" -v p="$p" 'BEGIN { printf "%.3f", u + d + p }')
    floor=$(dotnet "$FLOOR" floor --quads "$(printf '%.0f' "$q")" --area "$ar" --frames "$((long - short))" 2>/dev/null | grep '^timings:' | field frame)
    ratio=$(awk -v f="$frame" -v g="$floor" 'BEGIN { printf "%.2f", f / g }')
    printf '%s\t%s\t%.3f\t%.3f\t%.3f\t%s\t%.0f\t%.2f\t%s\t%sx\n' $kind "$round" "$u" "$d" "$p" "$frame" "$q" "$ar" "$floor" "$ratio"
  done
done
