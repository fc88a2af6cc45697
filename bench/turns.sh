#!/usr/bin/env bash
# A scripted headless game of N turns (default 1000) in Release, run R times (default 3) under
# /usr/bin/time -v: prints each run's summary and CPU seconds (user + system), then the median.
# Exits non-zero if any run found an invalid board. ARTIFACTS overrides the build output folder.
set -euo pipefail
cd "$(dirname "$0")/.."
turns=${1:-1000}
runs=${2:-3}
out=${ARTIFACTS:-/tmp/game-turns-art}
dotnet build bench/Game.Bench/Game.Bench.csproj -c Release -v quiet -nologo --artifacts-path "$out" >/dev/null
bench=$(ls "$out"/bin/Game.Bench/release*/Game.Bench.dll | head -1)
if [[ ! -x /usr/bin/time ]]; then echo "turns.sh: /usr/bin/time is missing (Debian package 'time')" >&2; exit 2; fi
log=$(mktemp); trap 'rm -f "$log"' EXIT
cpus=()
for i in $(seq "$runs"); do
  status=0
  /usr/bin/time -v dotnet "$bench" turns "$turns" >"$log" 2>&1 || status=$?
  grep -E '^(turns|start-up|per turn|invalid)' "$log" || true
  if [[ $status -ne 0 ]]; then echo "run $i failed (exit $status)" >&2; exit 1; fi
  cpu=$(awk -F': ' '/User time|System time/ {s += $2} END {printf "%.2f", s}' "$log")
  rss=$(awk -F': ' '/Maximum resident/ {print $2}' "$log")
  echo "run $i: ${cpu} s CPU (user + system), max RSS ${rss} KB"
  cpus+=("$cpu")
done
printf '%s\n' "${cpus[@]}" | sort -n | awk '{a[NR]=$1} END {printf "median: %.2f s CPU over %d runs\n", (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2), NR}'
