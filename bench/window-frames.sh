#!/usr/bin/env bash
# Frame time of the window build while playing. Runs the Release game under Xvfb with --frame-stats for
# RUNS runs (default 3) of about SECONDS_PER_RUN seconds (default 10) each, while a script plays it with
# xdotool: it reads the board from an X capture of the window (ImageMagick's import, so the game's own
# frames are not stalled by screenshots), drags a chain of equal neighbours back and forth and releases it
# (a merge), waits out the animation, and again. Prints each run's frame-time line and the medians.
# The game draws at a 60 fps target: 16.67 ms per frame is a held frame rate.
#   SIZE (default 1080x1920; 16:9 sizes only), GAME_DLL (measure that build instead of building src/Game).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
export SECONDS_PER_RUN=${SECONDS_PER_RUN:-10} SIZE=${SIZE:-1080x1920}

if [[ ${1:-} != --inner ]]; then
  for tool in xvfb-run xauth xdotool import python3; do
    command -v "$tool" >/dev/null || { echo "window-frames.sh needs $tool (apt: xvfb xauth xdotool imagemagick python3)" >&2; exit 1; }
  done
  if [[ -z ${GAME_DLL:-} ]]; then
    dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
    GAME_DLL=$(ls src/Game/bin/Release/net*/Game.dll | head -1)
  fi
  export GAME_DLL
  lines=()
  for i in $(seq "$runs"); do
    out=$(xvfb-run -a -s "-screen 0 1280x2000x24" "$0" --inner)
    line=$(grep -m1 "frame time:" <<<"$out" || echo "no frame-time line: $(tail -3 <<<"$out")")
    echo "run $i: $(grep -m1 "^played" <<<"$out" || true); ${line#*\] }"
    lines+=("$line")
  done
  printf '%s\n' "${lines[@]}" | awk '
    function median(v, n,   i, j, t) {
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
      return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
    }
    match($0, /median [0-9.]+ ms, p99 [0-9.]+ ms/) {
      split(substr($0, RSTART, RLENGTH), w, " "); n++; med[n] = w[2] + 0; p99[n] = w[5] + 0
    }
    END {
      if (n == 0) { print "no run printed a frame-time line"; exit 1 }
      printf "median of %d runs: median %.2f ms, p99 %.2f ms (60 fps = 16.67 ms)\n", n, median(med, n), median(p99, n)
    }'
  exit
fi

# One run, on the virtual display.
data=$(mktemp -d); log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT
dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$data" --seed 5 --frame-stats >"$log" 2>&1 &
game=$!
wid=$(timeout 30 xdotool search --sync --all --pid "$game" --name "Merge 2048" | head -1)
for _ in $(seq 150); do grep -q "SceneLoad 1" "$log" && break; sleep 0.1; done
sleep 1
WID=$wid python3 - <<'PY'
import os, random, subprocess, time

wid, seconds = os.environ["WID"], float(os.environ["SECONDS_PER_RUN"])
w, h = (int(v) for v in os.environ["SIZE"].split("x"))
# The tile colours by grade mod 10, and the 16:9 camera: 19.2 world units high, 0.7 above the board's middle.
colours = ["fecd6e", "e58a8a", "92cc77", "e5a87e", "76cdc7", "78aeca", "5a8fcf", "e587b8", "d787e5", "f4727e"]
colours = [tuple(int(c[i:i + 2], 16) for i in (0, 2, 4)) for c in colours]
ppu, rows, cols = h / 19.2, 7, 5
def screen(x, y, dx=0.0, dy=0.0):
    return (w / 2 + (1.8 * x + 0.9 + dx - 4.5) * ppu, h / 2 - (1.8 * y + 0.9 + dy - 7.0) * ppu)

def board():
    """The colour index of every cell's tile (None where no tile colour is seen), from an X capture."""
    ppm = subprocess.run(["import", "-window", wid, "-depth", "8", "ppm:-"], capture_output=True, check=True).stdout
    fields, pos = [], 0
    while len(fields) < 4:  # P6, width, height, maxval
        while ppm[pos:pos + 1].isspace(): pos += 1
        end = pos
        while not ppm[end:end + 1].isspace(): end += 1
        fields.append(ppm[pos:end]); pos = end
    pos += 1
    width = int(fields[1])
    grid = {}
    for x in range(cols):
        for y in range(rows):
            px, py = (int(round(v)) for v in screen(x, y, -0.55, -0.45))
            i = pos + 3 * (py * width + px)
            p = tuple(ppm[i:i + 3])
            d, k = min((sum((a - b) ** 2 for a, b in zip(p, c)), k) for k, c in enumerate(colours))
            grid[x, y] = k if d < 30 ** 2 else None
    return grid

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

random.seed(5)
end, turns, merges = time.time() + seconds, 0, 0
while time.time() < end:
    path = chain(board())
    if path:
        drag(path); merges += 1
        time.sleep(0.9)  # the merge (240 ms), the fall (444 ms) and the new tiles' pop
    else:
        # No pair seen: drag back and forth along a row without merging.
        y = random.randrange(rows)
        drag([(0, y), (4, y)]); time.sleep(0.2)
    turns += 1
print(f"played {turns} drags, {merges} of them merging chains")
PY
kill -TERM "$game"
wait "$game" || true
grep -h "frame time:" "$log" || { echo "the game printed no frame-time line:"; tail -5 "$log"; }
