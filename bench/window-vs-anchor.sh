#!/usr/bin/env bash
# The game's window side by side with a bare raylib window (bench/WindowAnchor: the game's window settings,
# 40 rounded rectangles with a number each). Both run at the same size under one Xvfb, interleaved, RUNS
# times each (default 5), and the same xdotool script drags across the middle of each window. Per run:
#   uncapped frame   --fps 0 --frame-stats while the script plays DRAG_SECONDS (default 6): median and p99
#   CPU, script      at the 60 fps cap, cores used while the script plays (utime + stime from /proc)
#   CPU, still       at the 60 fps cap, cores used over IDLE_SECONDS (default 10) in which nothing moves
#   cold start       wall time of --frames 1
# and prints the median of the runs for each figure, both programs and their ratio.
#   SIZE (default 540x960), GAME_DLL / ANCHOR_DLL (measure those builds instead of building).
# The game's still window: the script ends with Escape, which pauses the game into its settings dialog, and
# the measurement starts 1.5 s later, when the dialog has opened. The bare window redraws every frame always.
set -euo pipefail
cd "$(dirname "$0")/.."
export RUNS=${RUNS:-5} SIZE=${SIZE:-540x960} DRAG_SECONDS=${DRAG_SECONDS:-6} IDLE_SECONDS=${IDLE_SECONDS:-10}

if [[ ${1:-} != --inner ]]; then
  for tool in xvfb-run xauth xdotool python3 bc; do
    command -v "$tool" >/dev/null || { echo "window-vs-anchor.sh needs $tool" >&2; exit 1; }
  done
  if [[ -z ${GAME_DLL:-} ]]; then
    GAME_DLL=$(tools/build-game.sh)
  fi
  if [[ -z ${ANCHOR_DLL:-} ]]; then
    dotnet build bench/WindowAnchor/WindowAnchor.csproj -c Release -v quiet -nologo >/dev/null
    ANCHOR_DLL=$(ls "$PWD"/bench/WindowAnchor/bin/Release/net*/WindowAnchor.dll | head -1)
  fi
  export GAME_DLL ANCHOR_DLL
  exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" --inner
fi

work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
results=$work/results.tsv
hz=$(getconf CLK_TCK)

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
now() { date +%s.%N; }
# Cores used by pid between two tick counts over a wall span.
cores() { echo "($2 - $1) / $hz / ($4 - $3)" | bc -l; }

# The same drags on both windows: a glide across the middle rows at fractions of the window, released,
# a short pause, the next row. Escape at the end (the game pauses into its settings; the bare window ignores it).
drags() {
  WID=$1 python3 - <<'PY'
import os, subprocess, time
wid, seconds = os.environ["WID"], float(os.environ["DRAG_SECONDS"])
w, h = (int(v) for v in os.environ["SIZE"].split("x"))
rows = [0.42, 0.50, 0.58, 0.66, 0.74]
end, i = time.time() + seconds, 0
while time.time() < end:
    y = round(h * rows[i % len(rows)]); i += 1
    args = ["mousemove", "--window", wid, str(round(w * 0.15)), str(y), "mousedown", "1", "sleep", "0.05"]
    for s in range(1, 25):
        args += ["mousemove", "--window", wid, str(round(w * (0.15 + 0.7 * s / 24))), str(y), "sleep", "0.016"]
    subprocess.run(["xdotool", *args, "mouseup", "1"], check=True)
    time.sleep(0.3)
PY
}

# Starts one program in the background ($1 = game or anchor, then its extra options); sets pid and wid.
start() {
  local which=$1; shift
  log=$work/$which.log
  if [[ $which == game ]]; then
    rm -rf "$work/data"; cp -r "$work/prepared" "$work/data"
    dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$work/data" --seed 5 "$@" >"$log" 2>&1 &
  else
    dotnet "$ANCHOR_DLL" --size "$SIZE" "$@" >"$log" 2>&1 &
  fi
  pid=$!
  wid=$(timeout 30 xdotool search --sync --all --pid "$pid" --name "." | head -1)
  sleep 2
}

stop() { kill -TERM "$pid"; wait "$pid" || true; }

# A data folder past the first-run tutorial, copied for every game run, so that each starts on the same board.
mkdir -p "$work/prepared"
dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$work/prepared" --seed 5 --ui-dump "$work/ui.json" >/dev/null 2>&1 &
prep=$!
wid=$(timeout 30 xdotool search --sync --all --pid "$prep" --name "." | head -1)
DUMP=$work/ui.json WID=$wid python3 bench/take-first-screens.py
kill -TERM "$prep"; wait "$prep" || true

for run in $(seq "$RUNS"); do
  for which in game anchor; do
    # Cold start to the first frame.
    [[ $which == game ]] && { rm -rf "$work/data"; cp -r "$work/prepared" "$work/data"; }
    s=$(now)
    if [[ $which == game ]]; then dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$work/data" --frames 1 >/dev/null 2>&1
    else dotnet "$ANCHOR_DLL" --size "$SIZE" --frames 1 >/dev/null 2>&1; fi
    e=$(now)
    printf '%s\tcold\t%s\n' "$which" "$(echo "$e - $s" | bc -l)" >>"$results"

    # Uncapped frames while the script plays.
    start "$which" --fps 0 --frame-stats
    drags "$wid"
    stop
    line=$(grep -h -m1 "frame time:" "$log" || true)
    if [[ $line =~ median\ ([0-9.]+)\ ms,\ p99\ ([0-9.]+)\ ms ]]; then
      printf '%s\tmedian\t%s\n%s\tp99\t%s\n' "$which" "${BASH_REMATCH[1]}" "$which" "${BASH_REMATCH[2]}" >>"$results"
    else
      echo "run $run, $which: no frame-time line: $(tail -3 "$log")" >&2
    fi

    # CPU at the cap: while the script plays, then while nothing moves.
    start "$which"
    t0=$(ticks "$pid"); s=$(now)
    drags "$wid"
    xdotool keydown --window "$wid" Escape sleep 0.1 keyup --window "$wid" Escape
    t1=$(ticks "$pid"); e=$(now)
    sleep 1.5
    t2=$(ticks "$pid"); s2=$(now)
    sleep "$IDLE_SECONDS"
    t3=$(ticks "$pid"); e2=$(now)
    stop
    printf '%s\tcpu\t%s\n%s\tidle\t%s\n' "$which" "$(cores "$t0" "$t1" "$s" "$e")" "$which" "$(cores "$t2" "$t3" "$s2" "$e2")" >>"$results"
    echo "run $run, $which: $(awk -v w="$which" '$1 == w { v[$2] = $3 } END { printf "cold %.3f s, frame median %.2f ms p99 %.2f ms, cpu %.3f cores, still %.3f cores", v["cold"], v["median"], v["p99"], v["cpu"], v["idle"] }' <(grep -P "^$which\t" "$results" | tail -5))"
  done
done

awk -F'\t' '
  function median(name, k,   n, i, j, t, v) {
    n = 0
    for (i = 1; i <= cnt[name, k]; i++) v[++n] = val[name, k, i]
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return n == 0 ? 0 : (n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2)
  }
  { cnt[$1, $2]++; val[$1, $2, cnt[$1, $2]] = $3 }
  function row(label, k, unit, fmt, target,   g, a) {
    g = median("game", k); a = median("anchor", k)
    printf "| %-34s | " fmt " %-5s | " fmt " %-5s | %5.2f | %-6s |\n", label, g, unit, a, unit, (a > 0 ? g / a : 0), target
  }
  END {
    printf "medians of %d interleaved runs each\n", cnt["game", "cold"]
    printf "| %-34s | %-13s | %-13s | %-5s | %-6s |\n", "Figure", "Game", "Bare window", "Ratio", "Target"
    print  "|------------------------------------|---------------|---------------|-------|--------|"
    row("Uncapped frame, median", "median", "ms", "%7.2f", "<= 1.5")
    row("Uncapped frame, p99", "p99", "ms", "%7.2f", "<= 1.5")
    row("CPU at the 60 fps cap, script", "cpu", "cores", "%7.3f", "<= 1.5")
    row("CPU at the 60 fps cap, still 10 s", "idle", "cores", "%7.3f", "<= 0.3")
    row("Cold start to the first frame", "cold", "s", "%7.3f", "<= 1.5")
  }' "$results"
