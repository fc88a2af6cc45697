#!/usr/bin/env bash
# The review console's queue page on the SQLite store with ROWS stored requests (100,000 by default):
# LOADS loads (200) of each page below on one kept-alive connection, after a few warm-up loads. Prints the
# median and p99 of the time the server reports in its Server-Timing header and of the whole round trip.
# PG=1: the same on PostgreSQL, in a throw-away cluster (bench/server/pg-cluster.sh).
#
#   bench/server/console-queue.sh        (ROWS=100000 LOADS=200 PORT=5097 OPERATOR_PORT=5098 PG=0)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
rows="${ROWS:-100000}"
loads="${LOADS:-200}"
port="${PORT:-5097}"
operator_port="${OPERATOR_PORT:-5098}"

dotnet build "$root/src/CashOutServer/CashOutServer.csproj" -c Release -nologo -v quiet >/dev/null
server_dll="$root/src/CashOutServer/bin/Release/net10.0/CashOutServer.dll"

work="$(mktemp -d)"
server=""
if [ "${PG:-0}" = 1 ]; then
  . "$root/bench/server/pg-cluster.sh"
  # The cluster's own user must reach its folder (and the rows file) inside this one.
  chmod 711 "$work"
  mkdir "$work/pg"
  pg_start "$work/pg"
  pg_createdb "$work/pg" cashout
  export CASHOUT_DATABASE="$(pg_connection "$work/pg" cashout)"
fi
trap '[ -n "$server" ] && kill "$server" 2>/dev/null; wait 2>/dev/null; [ "${PG:-0}" = 1 ] && pg_stop "$work/pg"; rm -rf "$work"' EXIT
export CASHOUT_SECRET="$(od -An -N18 -tu1 /dev/urandom | awk '{ for (i = 1; i <= NF; i++) printf "%c", 97 + $i % 26 }')"
password="bench-$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"

# The schema, made by the server's own code, then the rows straight into the file.
printf '%s\n%s\n' "$password" "$password" | dotnet "$server_dll" operators add bench --data-dir "$work/data" >/dev/null
python3 - "$work/data/cashout.db" "$rows" "${PG:-0}" "$work/rows.csv" <<'PY'
import csv, datetime, random, sqlite3, sys
db, n, pg, csv_path = sys.argv[1], int(sys.argv[2]), sys.argv[3] == "1", sys.argv[4]
random.seed(16)
start = 1_767_225_600_000  # 2026-01-01
day = 86_400_000
rows = []
for i in range(n):
    # About 5% pending, each on a device of its own (one pending request per device and item).
    status = "pending" if i % 20 == 0 else ("approved" if random.random() < 0.65 else "rejected")
    device = f"pending-{i}" if status == "pending" else f"device-{random.randrange(20_000)}"
    created = start + random.randrange(90 * day)
    decided = None if status == "pending" else created + random.randrange(day)
    rows.append((f"r{i:07d}", created, status, device, "game-1", "com.kibo.merge", f"payer{i}@example.com",
                 f"player{i}@example.org", f"g{random.randrange(6)}", 1000, 2000, "1.0.0",
                 '{"level":"12","ads_watched":"40"}', None if status != "rejected" else "duplicate account", decided))
if pg:
    # For psql's \copy: times as UTC timestamps, NULL as an empty field.
    def ts(ms): return "" if ms is None else datetime.datetime.fromtimestamp(ms / 1000, datetime.timezone.utc).isoformat()
    with open(csv_path, "w", newline="") as f:
        w = csv.writer(f)
        for r in rows:
            w.writerow([r[0], ts(r[1]), *r[2:13], "" if r[13] is None else r[13], ts(r[14])])
    sys.exit(0)
con = sqlite3.connect(db)
con.executemany("""INSERT INTO reviews (id, created_at, status, device_id, game_id, package, paypal_account, email,
    item_name, item_value, amount, config_version, achievements, reason, decided_at) VALUES (?,?,?,?,?,?,?,?,?,?,?,?,?,?,?)""", rows)
con.commit()
con.execute("ANALYZE")
con.commit()
PY
if [ "${PG:-0}" = 1 ]; then
  # Autovacuum would soon do the same for a table that grew by this much; here it is not left to chance.
  chmod 644 "$work/rows.csv"
  "${as_pg[@]}" "$pg_bin/psql" -q -h "$work/pg" -U cashout -d cashout -v ON_ERROR_STOP=1 \
    -c "\\copy reviews (id, created_at, status, device_id, game_id, package, paypal_account, email, item_name, item_value, amount, config_version, achievements, reason, decided_at) FROM '$work/rows.csv' CSV" \
    -c "VACUUM ANALYZE reviews"
fi

dotnet "$server_dll" --port "$port" --operator-port "$operator_port" --data-dir "$work/data" >"$work/server.log" 2>&1 &
server=$!
for _ in $(seq 1 150); do curl -fsS -m 1 -o /dev/null "http://127.0.0.1:$port/healthz" 2>/dev/null && break; sleep 0.2; done

python3 - "$operator_port" "$password" "$loads" "$rows" "${PG:-0}" <<'PY'
import http.client, re, sys, time, urllib.parse
port, password, loads, rows = int(sys.argv[1]), sys.argv[2], int(sys.argv[3]), int(sys.argv[4])
c = http.client.HTTPConnection("127.0.0.1", port)
cookies = {}
def request(method, path, body=None):
    headers = {"Cookie": "; ".join(f"{k}={v}" for k, v in cookies.items())}
    if body is not None:
        headers["Content-Type"] = "application/x-www-form-urlencoded"
    c.request(method, path, body=body, headers=headers)
    r = c.getresponse()
    data = r.read()
    for h, v in r.getheaders():
        if h.lower() == "set-cookie":
            name, _, rest = v.partition("=")
            cookies[name] = rest.split(";")[0]
    return r, data.decode()
_, page = request("GET", "/login")
token = re.search(r'name="__form" value="([^"]+)"', page).group(1)
r, _ = request("POST", "/login", urllib.parse.urlencode({"name": "bench", "password": password, "__form": token}))
assert r.status == 302, r.status
def pct(xs, p):
    xs = sorted(xs); return xs[min(len(xs) - 1, int(round(p / 100 * (len(xs) - 1))))]
print(f"review console queue page, {rows:,} stored requests, {loads} loads each (ms)" + (" on PostgreSQL" if len(sys.argv) > 5 and sys.argv[5] == "1" else ""))
print(f"  {'page':<42} {'server p50':>10} {'server p99':>10} {'trip p50':>9} {'trip p99':>9}")
for path in ["/", "/?status=pending", "/?status=approved", "/?item=g3", "/?from=2026-02-01&to=2026-02-07",
             "/?item=g3&status=rejected&from=2026-01-10&to=2026-03-10", "/?page=100"]:
    for _ in range(10):
        request("GET", path)
    server, trip = [], []
    for _ in range(loads):
        t = time.perf_counter()
        r, body = request("GET", path)
        trip.append((time.perf_counter() - t) * 1000)
        assert r.status == 200 and 'id="queue"' in body, r.status
        server.append(float(re.search(r"dur=([0-9.]+)", r.getheader("Server-Timing")).group(1)))
    print(f"  {path:<42} {pct(server, 50):10.2f} {pct(server, 99):10.2f} {pct(trip, 50):9.2f} {pct(trip, 99):9.2f}")
PY
