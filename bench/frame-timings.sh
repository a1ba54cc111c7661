#!/usr/bin/env bash
# Frame cost of the logo and title scenes in a real window, unthrottled, and process start to
# first drawn frame. Needs a display (starts Xvfb when DISPLAY is unset).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :98 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  trap 'kill $!' EXIT
  export DISPLAY=:98
  sleep 1
fi
dotnet build -c Release src/Vesk.App -v q -nologo >/dev/null
game=src/Vesk.App/bin/Release/net10.0/vesk.dll
profile=$(mktemp -d)
echo "logo scene (frames 1-243):"
dotnet "$game" --profile "$profile" --no-frame-cap --frames 243 --timings | grep timings
echo "logo + title (title from frame 244, 1200 frames in all):"
dotnet "$game" --profile "$profile" --no-frame-cap --frames 1200 --timings | grep timings
rm -rf "$profile"
