#!/usr/bin/env bash
# Load measurement of the cash-out server on loopback. Prints the median of RUNS runs for:
#   1. wrk: requests/s of GET /healthz and of a valid signed POST /v1/rule/get (interleaved runs);
#   2. ServerLoad: latency of /v1/rule/get at a fixed 1,000 requests/s (open loop, p50/p99/max);
#   3. ServerLoad: /v1/cash/review at REVIEW_RATE requests/s with a new device each, then the rows
#      counted in the database against the requests accepted;
#   4. ServerLoad: latency of /v1/cash/status at STATUS_RATE requests/s for one device with 100 stored
#      requests (put in with sqlite3 beside the rows of step 3; open loop, p50/p99/max).
# Rate limits are raised out of the way; logging stays at its shipped level.
#
#   bench/server/run.sh            (RUNS=3 DURATION=10 REVIEW_RATE=1500 STATUS_RATE=500 PORT=5099 by default)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
runs="${RUNS:-3}"
duration="${DURATION:-10}"
review_rate="${REVIEW_RATE:-1500}"
status_rate="${STATUS_RATE:-500}"
port="${PORT:-5099}"
base="http://127.0.0.1:${port}"

command -v sqlite3 >/dev/null || { echo "bench: sqlite3 is missing (apt-get install -y sqlite3)" >&2; exit 1; }
if ! command -v wrk >/dev/null; then
  if [ "$(id -u)" -eq 0 ]; then apt-get install -y wrk >/dev/null || { apt-get update >/dev/null && apt-get install -y wrk >/dev/null; }
  else echo "bench: wrk is missing (apt-get install -y wrk)" >&2; exit 1; fi
fi

dotnet build "$root/src/CashOutServer/CashOutServer.csproj" -c Release -nologo -v quiet >/dev/null
dotnet build "$root/bench/ServerLoad/ServerLoad.csproj" -c Release -nologo -v quiet >/dev/null
server_dll="$root/src/CashOutServer/bin/Release/net10.0/CashOutServer.dll"
load_dll="$root/bench/ServerLoad/bin/Release/net10.0/ServerLoad.dll"

work="$(mktemp -d)"
# A throw-away key for this run only, in the one form the server accepts: 18 lowercase letters.
export CASHOUT_SECRET="$(od -An -N18 -tu1 /dev/urandom | awk '{ for (i = 1; i <= NF; i++) printf "%c", 97 + $i % 26 }')"
big=2000000000

dotnet "$server_dll" --port "$port" --operator-port 0 --data-dir "$work/data" \
  --CashOut:RateLimit:PerAddress:PermitLimit "$big" --CashOut:RateLimit:PerDevice:PermitLimit "$big" \
  >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 1 150); do curl -fsS -m 1 -o /dev/null "$base/healthz" 2>/dev/null && break; sleep 0.2; done
curl -fsS -m 1 -o /dev/null "$base/healthz" || { echo "bench: server did not start" >&2; cat "$work/server.log" >&2; exit 1; }

body='{"device_id":"bench-device","idfa":"","isVPN":"false","timezone":"+8","channel":"organic","device_info":{"country":"US","language":"English","brand":"","model":"bench","system":"android","system_ver":"14"},"package_info":{"pn":"com.kibo.merge","game_version":"1.0.0","game_id":"game-1"},"sdk_version":"v0.0.4","timestamp":"1772600767000"}'
sign="$(printf '%s%s' "$body" "$CASHOUT_SECRET" | md5sum | cut -d' ' -f1)"
cat >"$work/rule.lua" <<LUA
wrk.method = "POST"
wrk.body = [[$body]]
wrk.headers["Content-Type"] = "application/json;charset=utf-8"
wrk.headers["sign"] = "$sign"
LUA
code="$(curl -s -o "$work/answer.json" -w '%{http_code}' -H 'Content-Type: application/json;charset=utf-8' -H "sign: $sign" --data-binary "$body" "$base/v1/rule/get")"
[ "$code" = 200 ] && grep -q '"code":0' "$work/answer.json" || { echo "bench: signed /v1/rule/get did not answer code 0 (HTTP $code)" >&2; exit 1; }

median() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
rps() { awk '/Requests\/sec/ {print $2}'; }
non2xx() { awk '/Non-2xx/ {n=$NF} END {print n+0}'; }

wrk_args=(-t 4 -c 64 -d "${duration}s" --latency)
health_rps=(); rule_rps=(); bad=0
for i in $(seq 1 "$runs"); do
  out="$(wrk "${wrk_args[@]}" "$base/healthz")"; health_rps+=("$(rps <<<"$out")"); bad=$((bad + $(non2xx <<<"$out")))
  out="$(wrk "${wrk_args[@]}" -s "$work/rule.lua" "$base/v1/rule/get")"; rule_rps+=("$(rps <<<"$out")"); bad=$((bad + $(non2xx <<<"$out")))
  echo "run $i: healthz ${health_rps[-1]} req/s, rule/get ${rule_rps[-1]} req/s" >&2
done
h="$(printf '%s\n' "${health_rps[@]}" | median)"
r="$(printf '%s\n' "${rule_rps[@]}" | median)"

p99s=()
for i in $(seq 1 "$runs"); do
  line="$(dotnet "$load_dll" rule --url "$base" --rate 1000 --seconds 20)"
  echo "run $i: $line" >&2
  p99s+=("$(sed -n 's/.*p99_ms=\([0-9.]*\).*/\1/p' <<<"$line")")
done
p99="$(printf '%s\n' "${p99s[@]}" | median)"

sent_total=0; accepted_total=0; failed_total=0; review_rps=()
for i in $(seq 1 "$runs"); do
  line="$(dotnet "$load_dll" reviews --url "$base" --rate "$review_rate" --seconds "$duration" --run "run$i" || true)"
  echo "run $i: $line" >&2
  sent_total=$((sent_total + $(sed -n 's/.* sent=\([0-9]*\).*/\1/p' <<<"$line")))
  accepted_total=$((accepted_total + $(sed -n 's/.* accepted=\([0-9]*\).*/\1/p' <<<"$line")))
  failed_total=$((failed_total + $(sed -n 's/.* failed=\([0-9]*\).*/\1/p' <<<"$line")))
  review_rps+=("$(sed -n 's/.*achieved_rps=\([0-9.]*\).*/\1/p' <<<"$line")")
done
rows="$(dotnet "$server_dll" reviews count --data-dir "$work/data")"
review_median="$(printf '%s\n' "${review_rps[@]}" | median)"

# One device with 100 requests: all decided (half of them refused, with a reason) but the newest, pending.
sqlite3 "$work/data/cashout.db" >/dev/null <<'SQL'
PRAGMA busy_timeout = 10000;
WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100)
INSERT INTO reviews (id, created_at, status, device_id, game_id, package, paypal_account, email, item_name, item_value,
                     amount, config_version, achievements, reason, decided_at, body_digest)
SELECT printf('bench-status-%03d', i), 1772600767000 + i * 60000,
       CASE WHEN i = 100 THEN 'pending' WHEN i % 2 = 0 THEN 'rejected' ELSE 'approved' END,
       'bench-status', 'game-1', 'com.kibo.merge', 'payer@example.com', 'player@example.org', 'g0', 1000, 1234, '1.0.0', '{}',
       CASE WHEN i % 2 = 0 AND i < 100 THEN 'account does not match' END,
       CASE WHEN i < 100 THEN 1772600767000 + i * 60000 + 3600000 END,
       printf('bench-status-%03d', i)
FROM n;
SQL
status_body='{"game_id":"game-1","device_id":"bench-status"}'
status_sign="$(printf '%s%s' "$status_body" "$CASHOUT_SECRET" | md5sum | cut -d' ' -f1)"
listed="$(curl -s -H 'Content-Type: application/json;charset=utf-8' -H "sign: $status_sign" --data-binary "$status_body" "$base/v1/cash/status" | grep -o '"review_id"' | wc -l)"
[ "$listed" = 100 ] || { echo "bench: /v1/cash/status listed $listed requests, not 100" >&2; exit 1; }
status_p99s=()
for i in $(seq 1 "$runs"); do
  line="$(dotnet "$load_dll" status --url "$base" --rate "$status_rate" --seconds 20 --run bench-status)"
  echo "run $i: $line" >&2
  status_p99s+=("$(sed -n 's/.*p99_ms=\([0-9.]*\).*/\1/p' <<<"$line")")
done
status_p99="$(printf '%s\n' "${status_p99s[@]}" | median)"

echo
echo "cash-out server load, median of $runs runs ($(nproc) cores, wrk ${wrk_args[*]})"
printf '  GET /healthz            %10.0f req/s\n' "$h"
printf '  POST /v1/rule/get       %10.0f req/s  (%.2f of /healthz; non-2xx answers: %d)\n' "$r" "$(awk -v a="$r" -v b="$h" 'BEGIN {print a/b}')" "$bad"
printf '  /v1/rule/get @1000 rps  p99 %.2f ms (open loop, from planned start)\n' "$p99"
printf '  /v1/cash/review         %10.0f req/s offered; sent %d, accepted %d, failed %d, rows stored %d\n' \
  "$review_median" "$sent_total" "$accepted_total" "$failed_total" "$rows"
printf '  /v1/cash/status @%d rps p99 %.2f ms (one device, 100 requests listed; open loop, from planned start)\n' "$status_rate" "$status_p99"
