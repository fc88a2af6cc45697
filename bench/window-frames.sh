#!/usr/bin/env bash
# Frame time of the window build while playing. Runs the Release game under Xvfb with --frame-stats for
# RUNS runs (default 3) of about SECONDS_PER_RUN seconds (default 10) each, while a script plays it with
# xdotool: it confirms the first-run tutorial, reads the board's tiles from the game's UI dump (--ui-dump),
# drags a chain of equal neighbours back and forth and releases it (a merge), waits out the animation, and
# again. Prints each run's frame-time line and the medians.
# The game draws at a 60 fps target: 16.67 ms per frame is a held frame rate.
#   SIZE (default 1080x1920), GAME_DLL (measure that build instead of building src/Game).
#   CASH=1 plays with cash rewards: each run starts its own cash-out server (tools/with-server.sh, port
#   CASHOUT_PORT, default 5391, a fresh data folder), and the script takes every offer that opens (the daily
#   sign-in, one-tap offers, "No, thanks" on video offers), so the frames that open the collect screen count.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
export SECONDS_PER_RUN=${SECONDS_PER_RUN:-10} SIZE=${SIZE:-1080x1920}

if [[ ${1:-} != --inner ]]; then
  for tool in xvfb-run xauth xdotool python3; do
    command -v "$tool" >/dev/null || { echo "window-frames.sh needs $tool (apt: xvfb xauth xdotool python3)" >&2; exit 1; }
  done
  if [[ -z ${GAME_DLL:-} ]]; then
    GAME_DLL=$(tools/build-game.sh)
  fi
  export GAME_DLL
  lines=()
  wrap=()
  if [[ ${CASH:-0} == 1 ]]; then
    export CASHOUT_PORT=${CASHOUT_PORT:-5391}
    export GAME_CASHOUT_URL=http://127.0.0.1:$CASHOUT_PORT
    wrap=(tools/with-server.sh)
  fi
  for i in $(seq "$runs"); do
    [[ ${CASH:-0} == 1 ]] && export CASHOUT_SERVER_ARGS="--data-dir $(mktemp -d)"
    out=$("${wrap[@]}" xvfb-run -a -s "-screen 0 1280x2000x24" "$0" --inner 2>/dev/null)
    line=$(grep -m1 "frame time:" <<<"$out" || echo "no frame-time line: $(tail -3 <<<"$out")")
    echo "run $i: $(grep -m1 "^played" <<<"$out" || true); ${line#*\] }"
    grep -m1 "^from the first offer" <<<"$out" || true
    [[ ${CASH:-0} == 1 ]] && rm -rf "${CASHOUT_SERVER_ARGS#--data-dir }"
    lines+=("$line")
  done
  printf '%s\n' "${lines[@]}" | awk '
    function median(v, n,   i, j, t) {
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
      return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
    }
    match($0, /median [0-9.]+ ms, p99 [0-9.]+ ms, max [0-9.]+ ms/) {
      split(substr($0, RSTART, RLENGTH), w, " "); n++; med[n] = w[2] + 0; p99[n] = w[5] + 0; mx[n] = w[8] + 0
    }
    END {
      if (n == 0) { print "no run printed a frame-time line"; exit 1 }
      printf "median of %d runs: median %.2f ms, p99 %.2f ms, max %.2f ms (60 fps = 16.67 ms)\n", n, median(med, n), median(p99, n), median(mx, n)
    }'
  exit
fi

# One run, on the virtual display.
data=$(mktemp -d); log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT
dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$data" --seed 5 --frame-stats --ui-dump "$data/ui.json" >"$log" 2>&1 &
game=$!
wid=$(timeout 30 xdotool search --sync --all --pid "$game" --name "Merge 2048" | head -1)
for _ in $(seq 150); do grep -q "SceneLoad 1" "$log" && break; sleep 0.1; done
sleep 1
WID=$wid DUMP="$data/ui.json" python3 - <<'PY'
import json, os, random, subprocess, time

wid, seconds, dump = os.environ["WID"], float(os.environ["SECONDS_PER_RUN"]), os.environ["DUMP"]
rows, cols = 0, 5
centres = {}

def read():
    for _ in range(50):
        try:
            with open(dump) as f: return json.load(f)
        except (OSError, ValueError): time.sleep(0.1)
    raise SystemExit("no UI dump from the game")

def click(rect):
    x, y, w, h = rect
    subprocess.run(["xdotool", "mousemove", "--window", wid, str(round(x + w / 2)), str(round(y + h / 2)),
                    "mousedown", "1", "sleep", "0.05", "mouseup", "1"], check=True)

def screen(x, y):
    return centres[x, y]

def board():
    """The number on every cell's tile (None where there is none), from the game's UI dump."""
    global rows
    d = read()
    grid = {}
    for c in d.get("cells", []):
        (x, y), (rx, ry, rw, rh) = c["cell"], c["rect"]
        centres[x, y] = (rx + rw / 2, ry + rh / 2)
        grid[x, y] = c["value"]
        rows = max(rows, y + 1)
    return grid

# A fresh data folder: the tutorial shows first.
for _ in range(100):
    got = [e for e in read()["elements"] if e["name"] == "BtnGot"]
    if got: click(got[0]["rect"]); time.sleep(0.5); break
    time.sleep(0.1)

def chain(grid):
    """A longest run of equal neighbouring tiles, grown greedily from each start; [] when none."""
    best = []
    for start, k in grid.items():
        if k is None: continue
        path = [start]
        while True:
            x, y = path[-1]
            nxt = [(x + dx, y + dy) for dx in (-1, 0, 1) for dy in (-1, 0, 1)
                   if (dx or dy) and grid.get((x + dx, y + dy)) == k and (x + dx, y + dy) not in path]
            if not nxt: break
            path.append(nxt[0])
        if len(path) > len(best): best = path
    return best if len(best) >= 2 else []

def glide(a, b, steps=4):
    (ax, ay), (bx, by) = a, b
    out = []
    for s in range(1, steps + 1):
        out += ["mousemove", "--window", wid, str(round(ax + (bx - ax) * s / steps)), str(round(ay + (by - ay) * s / steps)), "sleep", "0.016"]
    return out

def drag(cells):
    """Through the cells, back one and forth again (a step back and a re-link), then release."""
    pts = [screen(*c) for c in cells]
    route = pts + [pts[-2], pts[-1]]
    args = ["mousemove", "--window", wid, str(round(pts[0][0])), str(round(pts[0][1])), "mousedown", "1", "sleep", "0.05"]
    for a, b in zip(route, route[1:]): args += glide(a, b)
    subprocess.run(["xdotool", *args, "mouseup", "1"], check=True)

# Reward screens and ads that may open over the board, and the button that takes each away.
# The tutorial's button too: a press on it while the loading cover still lies over it is lost.
TAKE = ["BtnGot", "BtnCollect", "BtnFreeCollect", "BtnNoThanks", "BtnClose", "BtnOk"]
offers = 0

def take_offers():
    """Presses whatever reward screen or ad is open; True when one was."""
    global offers
    for _ in range(40):
        els = {e["name"]: e for e in read()["elements"] if e.get("button") and e.get("interactable")}
        name = next((n for n in TAKE if n in els), None)
        if name is None:
            # A video offer's "No, thanks" shows 2 s after the screen opened.
            if any(e["name"] == "BtnAd" for e in read()["elements"]):
                time.sleep(0.25); continue
            return False
        if name in ("BtnCollect", "BtnFreeCollect", "BtnNoThanks"): offers += 1
        click(els[name]["rect"]); time.sleep(0.8)
    return True

random.seed(5)
end, turns, merges = time.time() + seconds, 0, 0
while time.time() < end:
    if take_offers(): continue
    path = chain(board())
    if path:
        drag(path); merges += 1
        time.sleep(0.9)  # the merge (240 ms), the fall (444 ms) and the new tiles' pop
    else:
        # No pair seen: drag back and forth along a row without merging.
        y = random.randrange(max(rows, 1))
        if (0, y) in centres and (4, y) in centres: drag([(0, y), (4, y)])
        time.sleep(0.2)
    turns += 1
print(f"played {turns} drags, {merges} of them merging chains, {offers} reward screens taken")
PY
kill -TERM "$game"
wait "$game" || true
grep -h "frame time:" "$log" || { echo "the game printed no frame-time line:"; tail -5 "$log"; }
if [[ ${CASH:-0} == 1 ]]; then
  # The frames from the first collect screen on: the turns that open one, and the play between them.
  awk '/ShowCollectPanel/ { on = 1 } on && match($0, /slow frame [0-9]+: [0-9.]+ ms/) {
         split(substr($0, RSTART, RLENGTH), w, " "); n++; v = w[4] + 0; if (v > max) max = v }
       END { printf "from the first offer on: %d frames over 25 ms%s\n", n, n ? sprintf(", the longest %.2f ms", max) : "" }' "$log"
fi
