#!/usr/bin/env bash
# Runs the idle-connection flood test RUNS times and prints how many passed. CPUS pins the test and the server
# it starts to those processors (taskset), which widens the window in which a burst of connections is accepted.
#
#   bench/server/idle-flood.sh            (RUNS=10; CPUS unset: no pinning)
#   CPUS=3 bench/server/idle-flood.sh     (everything on processor 3)
set -uo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
runs="${RUNS:-10}"
pin=()
[ -n "${CPUS:-}" ] && pin=(taskset -c "$CPUS")

dotnet build "$root/tests/Kibo.Tests/Kibo.Tests.csproj" -nologo -v quiet >/dev/null || { echo "idle-flood: build failed" >&2; exit 1; }
logs="$(mktemp -d)"
passed=0
for i in $(seq 1 "$runs"); do
  if "${pin[@]}" dotnet test "$root/tests/Kibo.Tests" --no-build -nologo --filter "FullyQualifiedName~IdleConnectionFloodTests" \
       --logger "console;verbosity=detailed" >"$logs/run$i.log" 2>&1; then
    passed=$((passed + 1)); result=passed
  else
    result="FAILED (log: $logs/run$i.log)"
  fi
  echo "run $i: $result; $(grep -m1 -o '[0-9]* connections at a limit.*' "$logs/run$i.log")"
done
echo "idle-connection flood: $passed of $runs runs passed"
[ "$passed" -eq "$runs" ]
