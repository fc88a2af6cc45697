#!/usr/bin/env python3
"""Takes away the screens of a first start (the daily bonus, the tutorial) by pressing their buttons, found in
the game's UI dump (DUMP) and clicked in its window (WID) with xdotool; ends 2.5 s after the last one."""
import json, os, subprocess, time
# The first start's screens over the board (the daily bonus, the tutorial), and the button that takes each away.
TAKE = ["BtnCollect", "BtnFreeCollect", "BtnNoThanks", "BtnClose", "BtnOk", "BtnGot"]
def buttons():
    try:
        els = json.load(open(os.environ["DUMP"]))["elements"]
    except (OSError, ValueError, KeyError):
        return None
    return {e["name"]: e for e in els if e.get("button") and e.get("interactable")}
seen, quiet, end = 0, 0.0, time.time() + 30
time.sleep(1.5)
while time.time() < end and quiet < 2.5:
    els = buttons() or {}
    name = next((n for n in TAKE if n in els), None)
    if name is None:
        time.sleep(0.25); quiet += 0.25; continue
    quiet = 0.0; seen += 1
    x, y, w, h = els[name]["rect"]
    subprocess.run(["xdotool", "mousemove", "--window", os.environ["WID"], str(round(x + w / 2)), str(round(y + h / 2)),
                    "mousedown", "1", "sleep", "0.05", "mouseup", "1"], check=True)
    time.sleep(1)
if seen == 0:
    raise SystemExit("the game showed none of its first-start screens")
