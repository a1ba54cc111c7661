#!/usr/bin/env bash
# Warm start of the game: process start to the first drawn frame, and to a title that takes the
# tap (the title's "tap the screen" line is up), over RUNS starts (default 5) after one start that
# fills the data folder's caches; prints the median and the range. Needs a display (starts Xvfb
# when DISPLAY is unset).
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-5}
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:97
  sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}
# The starts never download, so the hosted backend need not build the content.
export VESK__Embedded__BuildContent=false
if [ -z "${GAME:-}" ]; then
  dotnet build -c Release src/Vesk.App -v q -nologo >/dev/null
  GAME=src/Vesk.App/bin/Release/net10.0/vesk.dll
fi
profile=$(mktemp -d)
script=$(mktemp --suffix=.script)
trap 'rm -rf "$profile" "$script"; [ -n "${xvfb:-}" ] && kill $xvfb || true' EXIT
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
