#!/usr/bin/env bash
# Start-up with cash rewards: runs the Release window build N times (default 5) on a fresh data folder
# against a local cash-out server (tools/with-server.sh, port CASHOUT_PORT, default 5392) under Xvfb, and
# prints for each run the wall time to the first drawn frame and the time from launch until the cash-out
# SDK is open (the attribution, the configuration fetched from the server, the reward screens loaded),
# then the medians. The first frame is timed as in coldstart.sh (a run of --frames 1); the SDK's opening
# by the time stamp of its "OpenKibo" line in game.log, in a second run of 4 s.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
if [[ ${2:-} != --inner ]]; then
  dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
  export CASHOUT_PORT=${CASHOUT_PORT:-5392}
  server_data=$(mktemp -d); trap 'rm -rf "$server_data"' EXIT
  export CASHOUT_SERVER_ARGS="--data-dir $server_data"
  exec tools/with-server.sh xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$runs" --inner
fi
game=$(ls src/Game/bin/Release/net*/Game.dll | head -1)
export GAME_CASHOUT_URL=http://127.0.0.1:$CASHOUT_PORT
first=(); open=()
for i in $(seq "$runs"); do
  data=$(mktemp -d)
  s=$(date +%s.%N)
  dotnet "$game" --frames 1 --size 540x960 --data-dir "$data" >/dev/null 2>&1
  e=$(date +%s.%N)
  f=$(echo "$e - $s" | bc -l)
  rm -rf "$data"; data=$(mktemp -d)
  s=$(date +%s.%N)
  dotnet "$game" --frames 240 --size 540x960 --data-dir "$data" >/dev/null 2>&1
  o=$(python3 - "$data/game.log" "$s" <<'PY'
import sys, datetime
log, start = sys.argv[1], float(sys.argv[2])
for line in open(log, encoding="utf-8"):
    if "----------> OpenKibo" in line:
        t = datetime.datetime.strptime(line[:23], "%Y-%m-%d %H:%M:%S.%f").timestamp()
        print(f"{t - start:.3f}"); break
else:
    print("never")
PY
)
  rm -rf "$data"
  first+=("$f"); open+=("$o")
  printf 'run %d: first frame %.3f s, SDK open after %s s\n' "$i" "$f" "$o"
done
median() { sort -n | awk '{a[NR]=$1} END {printf "%.3f", (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
echo "median: first frame $(printf '%s\n' "${first[@]}" | median) s, SDK open after $(printf '%s\n' "${open[@]}" | grep -v never | median) s over $runs runs"
