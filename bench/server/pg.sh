#!/usr/bin/env bash
# /v1/cash/review on PostgreSQL: one server instance, then two on one database, against a throw-away cluster
# (initdb into a temporary folder, its socket only, durable settings: fsync and synchronous_commit on).
# Each run gets a fresh database and fresh instances; CLIENTS closed-loop clients per instance send new
# requests (a new device each) back to back for DURATION seconds; the rows are counted afterwards against
# the requests accepted. Prints the median of RUNS runs of each, and their ratio.
#
#   bench/server/pg.sh     (RUNS=5 DURATION=10 CLIENTS=20 CORES=0 by default)
#
# CORES=N pins each instance to N cores of its own (taskset), as if each had a machine, and PostgreSQL and
# the load to the cores left: without it one instance already has every core of this machine, PostgreSQL
# and the load included, and a second one on the same cores adds little. The ratio printed is the median
# of the ratios of each run's pair (one instance, then two, back to back), which drifts less with other
# load on the machine than the ratio of the medians.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
runs="${RUNS:-5}"
duration="${DURATION:-10}"
clients="${CLIENTS:-20}"
cores="${CORES:-0}"

. "$root/bench/server/pg-cluster.sh"

dotnet build "$root/src/CashOutServer/CashOutServer.csproj" -c Release -nologo -v quiet >/dev/null
dotnet build "$root/bench/ServerLoad/ServerLoad.csproj" -c Release -nologo -v quiet >/dev/null
server_dll="$root/src/CashOutServer/bin/Release/net10.0/CashOutServer.dll"
load_dll="$root/bench/ServerLoad/bin/Release/net10.0/ServerLoad.dll"

work="$(mktemp -d)"
pids=()
stop_instances() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; pids=(); }
cleanup() { stop_instances; pg_stop "$work"; rm -rf "$work"; }
trap cleanup EXIT

ncpu="$(nproc)"
rest=()
if [ "$cores" -gt 0 ]; then
  [ $((2 * cores)) -lt "$ncpu" ] || { echo "bench: CORES=$cores leaves no core for PostgreSQL and the load on $ncpu cores" >&2; exit 1; }
  rest=(taskset -c "0-$((ncpu - 2 * cores - 1))")
fi
pg_start "$work" "${rest[@]}"

export CASHOUT_SECRET="$(od -An -N18 -tu1 /dev/urandom | awk '{ for (i = 1; i <= NF; i++) printf "%c", 97 + $i % 26 }')"
big=2000000000

# start_instances N DB: N servers on ports 5201.. against database DB, each pinned when CORES is set.
start_instances() {
  local n=$1 db=$2 i port pin=()
  export CASHOUT_DATABASE="$(pg_connection "$work" "$db");Maximum Pool Size=64"
  for i in $(seq 0 $((n - 1))); do
    port=$((5201 + i))
    [ "$cores" -gt 0 ] && pin=(taskset -c "$((ncpu - 1 - (i + 1) * cores + 1))-$((ncpu - 1 - i * cores))")
    "${pin[@]}" dotnet "$server_dll" --port "$port" --operator-port 0 --data-dir "$work/instance$i" \
      --CashOut:RateLimit:PerAddress:PermitLimit "$big" --CashOut:RateLimit:PerDevice:PermitLimit "$big" \
      --Logging:LogLevel:Default Warning >"$work/instance$i.log" 2>&1 &
    pids+=($!)
  done
  for i in $(seq 0 $((n - 1))); do
    port=$((5201 + i))
    for _ in $(seq 1 150); do curl -fsS -m 1 -o /dev/null "http://127.0.0.1:$port/healthz" 2>/dev/null && break; sleep 0.2; done
    curl -fsS -m 1 -o /dev/null "http://127.0.0.1:$port/healthz" || { echo "bench: instance $i did not start" >&2; cat "$work/instance$i.log" >&2; exit 1; }
  done
}

# CPU ticks used so far: a server's own, and PostgreSQL's (the postmaster with the backends it has reaped,
# plus the live ones). Other load on the machine does not enter these, unlike the rates.
tick_ms="$(awk -v t="$(getconf CLK_TCK)" 'BEGIN {print 1000 / t}')"
own_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
pg_ticks() {
  local pm total child
  pm="$(head -1 "$work/data/postmaster.pid")"
  total="$(awk '{print $14 + $15 + $16 + $17}' "/proc/$pm/stat")"
  for child in $(ps --ppid "$pm" -o pid=); do total=$((total + $(own_ticks "$child" 2>/dev/null || echo 0))); done
  echo "$total"
}
servers_ticks() { local t=0 p; for p in "${pids[@]}"; do t=$((t + $(own_ticks "$p"))); done; echo "$t"; }

median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
field() { sed -n "s/.* $1=\([0-9.]*\).*/\1/p"; }

one=(); two=(); ratios=(); server_cpu=(); pg_cpu=(); lost=0; failed=0
for run in $(seq 1 "$runs"); do
  for n in 1 2; do
    db="bench_${n}_${run}"
    pg_createdb "$work" "$db"
    start_instances "$n" "$db"
    urls="$(seq -s, -f 'http://127.0.0.1:%g' 5201 $((5200 + n)))"
    server0="$(servers_ticks)"; pg0="$(pg_ticks)"
    line="$("${rest[@]}" dotnet "$load_dll" reviews --url "$urls" --clients $((clients * n)) --seconds "$duration" --run "r$run-$n" || true)"
    server1="$(servers_ticks)"; pg1="$(pg_ticks)"
    stop_instances
    rows="$(dotnet "$server_dll" reviews count)"
    expected=$(( $(field accepted <<<"$line") + $(field warmup_accepted <<<"$line") ))
    failed=$((failed + $(field failed <<<"$line") + $(field warmup_failed <<<"$line")))
    [ "$rows" -ne "$expected" ] && lost=$((lost + expected - rows))
    # CPU per stored request, warm-up included on both sides of the division.
    server_ms="$(awk -v t=$((server1 - server0)) -v m="$tick_ms" -v n="$expected" 'BEGIN {printf "%.3f", t * m / n}')"
    pg_ms="$(awk -v t=$((pg1 - pg0)) -v m="$tick_ms" -v n="$expected" 'BEGIN {printf "%.3f", t * m / n}')"
    if [ "$n" = 1 ]; then server_cpu+=("$server_ms"); pg_cpu+=("$pg_ms"); fi
    echo "run $run, $n instance(s): $line rows=$rows server_cpu_ms_per_request=$server_ms postgres_cpu_ms_per_request=$pg_ms" >&2
    if [ "$n" = 1 ]; then one+=("$(field achieved_rps <<<"$line")"); else two+=("$(field achieved_rps <<<"$line")"); fi
  done
  ratios+=("$(awk -v a="${two[-1]}" -v b="${one[-1]}" 'BEGIN {print a/b}')")
done
ratio="$(printf '%s\n' "${ratios[@]}" | median)"
m1="$(printf '%s\n' "${one[@]}" | median)"
m2="$(printf '%s\n' "${two[@]}" | median)"

echo
echo "/v1/cash/review on PostgreSQL $("$pg_bin/postgres" --version | awk '{print $3}'), median of $runs runs, ${duration} s each, $clients clients per instance ($ncpu cores, ${cores:-0} cores per instance; 0 = unpinned)"
printf '  one instance             %8.0f req/s\n' "$m1"
printf '  two instances together   %8.0f req/s  (%.2fx one: median of the runs'"'"' ratios; ratio of the medians %.2f)\n' "$m2" "$ratio" "$(awk -v a="$m2" -v b="$m1" 'BEGIN {print a/b}')"
printf '  CPU per request (one instance): server %.3f ms, PostgreSQL %.3f ms\n' \
  "$(printf '%s\n' "${server_cpu[@]}" | median)" "$(printf '%s\n' "${pg_cpu[@]}" | median)"
printf '  failed answers %d, rows missing against accepted answers %d\n' "$failed" "$lost"
