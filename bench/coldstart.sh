#!/usr/bin/env bash
# Cold start of the window build to its first drawn frame: runs the Release game with --frames 1
# N times (default 5) under Xvfb and prints each wall time and the median.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
game=${GAME_DLL:-$(tools/build-game.sh)}
data=$(mktemp -d); trap 'rm -rf "$data"' EXIT
# One Xvfb for all runs, so its own start-up is not measured.
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"; fi
times=()
for i in $(seq "$runs"); do
  s=$(date +%s.%N)
  dotnet "$game" --frames 1 --size 1080x1920 --data-dir "$data" >/dev/null 2>&1
  e=$(date +%s.%N)
  t=$(echo "$e - $s" | bc -l); times+=("$t")
  printf 'run %d: %.3f s\n' "$i" "$t"
done
printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {printf "median: %.3f s over %d runs\n", (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2), NR}'
