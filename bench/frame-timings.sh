#!/usr/bin/env bash
# Frame cost of each scene in a real window, unthrottled, next to two floors: a minimal raylib
# program (bench/Vesk.Bench floor) drawing the same window area in a few large quads (the floor
# that counts: per-quad cost shows against it), and the same program drawing the game's own number
# of quads over that area. Each scene and its floors run in turn, ROUNDS times; the table shows
# medians, the scene's ratios to both floors and its peak resident memory (median and the rounds'
# range) beside the screen's goal for it (PEAK_GOALS; the floor program's own peak is printed below
# the table). Needs a display (starts Xvfb when DISPLAY is unset).
#
# Add a scene: one line in SCENES, "name|game arguments". The arguments usually start it with
# --scene (a name of src/Vesk.App/Resources/Scenes/build.txt, or a scene file) and may add
# --script FILE to get somewhere first; --no-frame-cap and --timings are added here.
# A line whose arguments start with @ runs a harness of bench/Vesk.Bench instead of the game
# ("name|@harness arguments|case"): it prints FrameTimings lines ("timings: ..."), and the third
# field picks the one whose case="..." matches.
#
# ROUNDS=3 FRAMES_SCALE=1 GAME=path/to/vesk.dll MENU_PROFILE=/path/to/profile bench/frame-timings.sh
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/common.sh

SCENES=(
  "logo|--scene LogoScene --frames 240"
  "title|--scene TitleScene --frames 900"
  "menu|--scene MenuScene --frames 600"
  "list, 705 recycled|@list --frames 600 --rounds 3|705 cells, recycled"
  "list, 20 cells|@list --frames 600 --rounds 3|20 cells, built whole"
  "model|@model --frames 600"
  "AR, camera clip in step|@ar --frames 600"
)
# The menu needs the content packs: MENU_PROFILE is a profile that has been through the first start and the menu tutorial
# (e.g. one made by tests/Vesk.App.Tests/first-run.script); without it the menu lines are left out. The AR mode line
# goes there from the menu and plays the AR harness's camera clip as the game's camera.
if [ -n "${MENU_PROFILE:-}" ]; then
  SCENES+=(
    "menu home|--profile $MENU_PROFILE --scene MenuScene --frames 900"
    "menu talk|--profile $MENU_PROFILE --scene MenuScene --script bench/menu-talk.script"
    "AR mode|--profile $MENU_PROFILE --scene MenuScene --script bench/ar-mode.script"
  )
fi
# Peak resident memory each screen is to stay within (MB), by the first word of the line's name; "-" where none is set.
declare -A PEAK_GOALS=([menu]=250 [AR]=350)

ROUNDS=${ROUNDS:-3}
bench_display 98
# The scenes here never download, so the hosted backend need not build the content.
export VESK__Embedded__BuildContent=false

bench_game
bench_floor
profile=$(mktemp -d)
results=$(mktemp)
rss=$(mktemp)
clip=$(mktemp -d)
trap 'rm -rf "$profile" "$results" "$rss" "$clip"; bench_stop_display' EXIT
if [ -n "${MENU_PROFILE:-}" ]; then
  dotnet "$FLOOR" ar --frames 1 --write "$clip" >/dev/null 2>&1
  # the clip's pictures are f_000.EXT, f_001.EXT, ... in whichever format the harness stores them
  first=$(ls "$clip" | head -1)
  export VESK__Ar__Camera="$clip/f_%03d.${first##*.}" VESK__Ar__Lens="560,560,320,240,640,480"
fi
goals=$(for k in "${!PEAK_GOALS[@]}"; do printf '%s=%s ' "$k" "${PEAK_GOALS[$k]}"; done)


for round in $(seq "$ROUNDS"); do
  # Lines that share a harness run share its output within a round.
  declare -A ran=() peak=()
  for entry in "${SCENES[@]}"; do
    IFS='|' read -r name argline case <<<"$entry"
    read -r -a args <<<"$argline"
    if [[ $argline == @* ]]; then
      args[0]=${args[0]#@}
      if [ -z "${ran[$argline]:-}" ]; then
        ran[$argline]=$(/usr/bin/time -f 'peak-rss %M' -o "$rss" dotnet "$FLOOR" "${args[@]}" 2>/dev/null | grep '^timings:' || true)
        peak[$argline]=$(sed -n 's/^peak-rss //p' "$rss")
      fi
      lines=${ran[$argline]}
      kb=${peak[$argline]}
    else
      # A line that names its own profile (the menu lines) plays on it; the others share a fresh one.
      own=(--profile "$profile"); [[ " ${args[*]} " == *" --profile "* ]] && own=()
      lines=$(/usr/bin/time -f 'peak-rss %M' -o "$rss" dotnet "$GAME" "${own[@]}" --no-frame-cap --timings "${args[@]}" 2>/dev/null | grep '^timings:' || true)
      kb=$(sed -n 's/^peak-rss //p' "$rss")
    fi
    line=$(echo "$lines" | grep -F "${case:+case=\"$case\"}" | head -1 || true)
    if [ -z "$line" ]; then
      echo "warning: $name printed no timings line in round $round (the run failed); left out" >&2
      continue
    fi
    quads=$(echo "$line" | field quads)
    area=$(echo "$line" | field area)
    frames=$(echo "$line" | field frames)
    floor=$(dotnet "$FLOOR" floor --quads "$(printf '%.0f' "$quads")" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:' || true)
    # the same area in a few large quads: as many whole windows as the area needs
    large_quads=$(bench_large_quads "$area")
    large=$(/usr/bin/time -f 'peak-rss %M' -o "$rss" dotnet "$FLOOR" floor --quads "$large_quads" --area "$area" --frames "$frames" 2>/dev/null | grep '^timings:' || true)
    floor_kb=$(sed -n 's/^peak-rss //p' "$rss")
    if [ -z "$floor" ] || [ -z "$large" ]; then
      echo "warning: a floor for $name printed no timings line in round $round; left out" >&2
      continue
    fi
    for kind in scene floor large; do
      l=$line; [ $kind = floor ] && l=$floor; [ $kind = large ] && l=$large
      m=${kb:-0}; [ $kind != scene ] && m=${floor_kb:-0}
      printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$name" $kind \
        "$(echo "$l" | field update)" "$(echo "$l" | field draw)" "$(echo "$l" | field present)" \
        "$(echo "$l" | field frame)" "$(echo "$l" | field build)" "$quads" "$area" "$m" >>"$results"
    done
  done
  unset ran peak
done

printf 'medians of %s rounds (ms per frame; frame = update + draw + present; build = CPU part of draw;\n' "$ROUNDS"
printf '  large floor = the same area in whole-window quads; floor = the game'"'"'s quad count; peak = peak resident memory, MB)\n'
awk -F'\t' -v OFS='\t' -v goals="$goals" "$BENCH_AWK_MEDIAN"'
  BEGIN { n = split(goals, g, " "); for (i = 1; i <= n; i++) { split(g[i], kv, "="); goal[kv[1]] = kv[2] } }
  function spread(list,   n, a, i, lo, hi) {
    n = split(list, a, " "); lo = hi = a[1] + 0
    for (i = 2; i <= n; i++) { if (a[i] + 0 < lo) lo = a[i] + 0; if (a[i] + 0 > hi) hi = a[i] + 0 }
    return sprintf("%.0f-%.0f", lo / 1024, hi / 1024)
  }
  { if (!($1 in seen)) { seen[$1] = 1; order[++count] = $1 }
    for (f = 3; f <= 10; f++) v[$1, $2, f] = v[$1, $2, f] " " $f }
  END {
    printf "%-16s %6s %6s %7s %7s %7s %6s | %7s %7s | %11s %11s %6s | %6s %9s %6s\n", "scene", "quads", "area", "update", "draw", "present", "build", "large", "floor", "frame/large", "frame/floor", "budget%", "peakMB", "rounds", "goalMB"
    for (i = 1; i <= count; i++) {
      s = order[i]
      u = median(v[s, "scene", 3]); d = median(v[s, "scene", 4]); p = median(v[s, "scene", 5])
      fr = median(v[s, "scene", 6]); b = median(v[s, "scene", 7])
      ff = median(v[s, "floor", 6]); lf = median(v[s, "large", 6])
      split(s, word, /[ ,]/)
      printf "%-16s %6.1f %6.2f %7.3f %7.3f %7.3f %6.3f | %7.3f %7.3f | %10.2fx %10.2fx %6.1f | %6.0f %9s %6s\n", s, median(v[s, "scene", 8]), median(v[s, "scene", 9]), u, d, p, b, lf, ff, fr / lf, fr / ff, fr / 16.667 * 100, median(v[s, "scene", 10]) / 1024, spread(v[s, "scene", 10]), (word[1] in goal) ? "<= " goal[word[1]] : "-"
      fm = fm " " v[s, "large", 10]
    }
    printf "floor program peak resident memory: %.0f MB\n", median(fm) / 1024
  }' "$results"
