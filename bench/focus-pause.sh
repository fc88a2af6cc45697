#!/usr/bin/env bash
# How fast play pauses when the window loses the focus. Runs the Release game under Xvfb, waits until play
# runs, then COUNT times (default 20) moves the focus to the root window (as if to another program) and back
# with xdotool. For each loss it reads the game's log line "window lost focus: paused (frame P, focus lost in
# frame L)": P - L is how many frames after the game saw the loss the pause took hold (the clock stands from
# frame P + 1 on), and it times, on the wall clock, how long after xdotool returned the line was written.
# Prints the medians and the largest values.
#   SIZE (default 540x960), GAME_DLL (measure that build instead of building src/Game).
set -euo pipefail
cd "$(dirname "$0")/.."
export COUNT=${COUNT:-20} SIZE=${SIZE:-540x960}

if [[ ${1:-} != --inner ]]; then
  for tool in xvfb-run xauth xdotool python3; do
    command -v "$tool" >/dev/null || { echo "focus-pause.sh needs $tool (apt: xvfb xauth xdotool python3)" >&2; exit 1; }
  done
  if [[ -z ${GAME_DLL:-} ]]; then
    dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
    GAME_DLL=$(ls src/Game/bin/Release/net*/Game.dll | head -1)
  fi
  export GAME_DLL
  exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" --inner
fi

data=$(mktemp -d); log=$(mktemp)
trap 'kill $game 2>/dev/null || true; rm -rf "$data" "$log"' EXIT
GAME_CASHOUT_URL=http://127.0.0.1:9 dotnet "$GAME_DLL" --size "$SIZE" --data-dir "$data" --seed 5 --ui-dump "$data/ui.json" >"$log" 2>&1 &
game=$!
wid=$(xdotool search --sync --pid "$game" --name "Merge 2048" | head -1)
python3 - "$log" "$data/ui.json" "$wid" <<'PY'
import json, os, re, statistics, subprocess, sys, time
log, dump, wid = sys.argv[1:4]
count = int(os.environ["COUNT"])

def lines(text):
    return [l for l in open(log, encoding="utf-8", errors="replace") if text in l]

def wait(cond, what, timeout=30):
    end = time.monotonic() + timeout
    while time.monotonic() < end:
        if cond():
            return time.monotonic()
        time.sleep(0.002)
    sys.exit(f"focus-pause.sh: no {what} within {timeout} s")

def playing():
    try:
        d = json.load(open(dump))
    except (OSError, ValueError):
        return False
    return any(e.get("name") == "PauseBtn" and e.get("interactable") for e in d["elements"])

wait(playing, "running game")
# A first-run tutorial lies over the board but does not stop play; its confirm key is harmless here.
root = subprocess.run(["xdotool", "search", "--maxdepth", "0", "--name", ""], capture_output=True, text=True).stdout.split()[0]
frames, millis = [], []
for i in range(count):
    seen = len(lines("window lost focus: paused"))
    subprocess.run(["xdotool", "windowfocus", root], check=True)
    sent = time.monotonic()
    got = wait(lambda: len(lines("window lost focus: paused")) > seen, "pause line")
    m = re.search(r"frame (\d+), focus lost in frame (\d+)", lines("window lost focus: paused")[-1])
    frames.append(int(m.group(1)) - int(m.group(2)))
    millis.append((got - sent) * 1000)
    back = len(lines("window has the focus again"))
    subprocess.run(["xdotool", "windowfocus", wid], check=True)
    wait(lambda: len(lines("window has the focus again")) > back, "resume line")
    time.sleep(0.2)
print(f"{count} focus losses: pause took hold {statistics.median(frames):g} frames after the loss was seen "
      f"(max {max(frames)}); log line {statistics.median(millis):.1f} ms after xdotool returned "
      f"(median; max {max(millis):.1f} ms; 60 fps = 16.67 ms a frame)")
PY
