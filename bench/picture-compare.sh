#!/usr/bin/env bash
# The picture is the same before and after a change to the window's drawing: runs two builds of the game
# (BEFORE_DLL, and AFTER_DLL or this checkout's Release build) under one Xvfb at SIZE (default 540x960) on
# the same seeded board: one data folder past the first start's screens, copied for each run. Each run
# pauses into the settings (Escape), where nothing moves, and saves the frame with the screenshot key (F12);
# picture-compare.py then compares the two pictures (its tolerance: antialiasing only). KEEP=DIR keeps them.
# Exit status 0 when they match.
set -euo pipefail
cd "$(dirname "$0")/.."
: "${BEFORE_DLL:?set BEFORE_DLL to the Game.dll of the build to compare with}"
export SIZE=${SIZE:-540x960} BEFORE_DLL
if [[ ${1:-} != --inner ]]; then
  command -v xdotool >/dev/null || { echo "picture-compare.sh needs xdotool" >&2; exit 1; }
  if [[ -z ${AFTER_DLL:-} ]]; then
    AFTER_DLL=$(tools/build-game.sh)
  fi
  export AFTER_DLL
  exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" --inner
fi
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT

window() { timeout 30 xdotool search --sync --all --pid "$1" --name "." | head -1; }

mkdir -p "$work/prepared"
dotnet "$AFTER_DLL" --size "$SIZE" --seed 5 --data-dir "$work/prepared" --ui-dump "$work/ui.json" >/dev/null 2>&1 &
pid=$!
DUMP=$work/ui.json WID=$(window "$pid") python3 bench/take-first-screens.py
kill -TERM "$pid"; wait "$pid" || true

for which in before after; do
  dll=BEFORE_DLL; [[ $which == after ]] && dll=AFTER_DLL
  rm -rf "$work/run"; cp -r "$work/prepared" "$work/run"
  dotnet "${!dll}" --size "$SIZE" --seed 5 --data-dir "$work/run" --ui-dump "$work/run.json" >/dev/null 2>&1 &
  pid=$!
  wid=$(window "$pid")
  sleep 2
  # Escape until the settings show (a key pressed while the game still loads is not taken), then let them settle.
  for _ in $(seq 20); do
    grep -q '"SOUND"' "$work/run.json" 2>/dev/null && break
    xdotool keydown --window "$wid" Escape sleep 0.1 keyup --window "$wid" Escape
    sleep 1
  done
  sleep 1.5
  xdotool keydown --window "$wid" F12 sleep 0.1 keyup --window "$wid" F12
  for _ in $(seq 50); do [[ -f $work/run/screenshots/shot-1.png ]] && break; sleep 0.1; done
  sleep 0.3
  kill -TERM "$pid"; wait "$pid" || true
  cp "$work/run/screenshots/shot-1.png" "$work/$which.png"
done
[[ -n ${KEEP:-} ]] && cp "$work/before.png" "$work/after.png" "$KEEP"/
python3 bench/picture-compare.py "$work/before.png" "$work/after.png"
