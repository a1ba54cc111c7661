# The start every bench script shares, sourced from the repository root: a display (an Xvfb of our
# own when DISPLAY is unset), software GL unless told otherwise, and the Release builds timed.

# bench_display N: use DISPLAY, or start Xvfb on :N for the script's life.
bench_display() {
  if [ -z "${DISPLAY:-}" ]; then
    Xvfb ":$1" -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
    xvfb=$!
    export DISPLAY=":$1"
    sleep 1
  fi
  export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}
}

# Stops the Xvfb bench_display started, if it started one; for the scripts' exit traps.
bench_stop_display() {
  [ -n "${xvfb:-}" ] && kill "$xvfb" || true
}

# GAME: the given game, or a fresh Release build of it.
bench_game() {
  if [ -z "${GAME:-}" ]; then
    dotnet build -c Release src/Vesk.App -v q -nologo >/dev/null
    GAME=src/Vesk.App/bin/Release/net10.0/vesk.dll
  fi
}

# FLOOR: a fresh Release build of bench/Vesk.Bench (the floor program and the harnesses).
bench_floor() {
  dotnet build -c Release bench/Vesk.Bench -v q -nologo >/dev/null
  FLOOR=bench/Vesk.Bench/bin/Release/net10.0/Vesk.Bench.dll
}

# bench_large_quads AREA: as many whole-window quads as AREA (in windows) needs, at least one: the large floor's count.
bench_large_quads() { awk -v a="$1" 'BEGIN { q = int(a + 0.999); if (q < 1) q = 1; print q }'; }

# field NAME: the number after " NAME=" in the timings line on stdin.
field() { sed -n "s/.* $1=\([0-9.]*\).*/\1/p"; }

# The awk function the scripts' tables share: median(list) of a space-separated list of numbers.
BENCH_AWK_MEDIAN='
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 2; i <= n; i++) for (j = i; j > 1 && a[j-1] + 0 > a[j] + 0; j--) { t = a[j]; a[j] = a[j-1]; a[j-1] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
'
