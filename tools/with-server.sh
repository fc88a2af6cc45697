#!/usr/bin/env bash
# Runs a command with the local cash-out server up. The server is started only when nothing answers
# its health check yet, and a server started here is stopped when the command exits.
#
#   tools/with-server.sh CMD [ARGS...]
#
# CASHOUT_PORT (default 5080), CASHOUT_WAIT_SECONDS (default 60), CASHOUT_SERVER_ARGS (extra server
# arguments, e.g. "--data-dir /tmp/cashout") and CASHOUT_SECRET (the signing key) are passed on.
# The review console listens on CASHOUT_OPERATOR_PORT: by default 5081 beside the default port 5080, and any
# free port (named in the server log) beside any other, so that servers started for scripts never collide.
set -euo pipefail

if [ $# -eq 0 ]; then
  echo "usage: tools/with-server.sh CMD [ARGS...]" >&2
  exit 2
fi

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
port="${CASHOUT_PORT:-5080}"
health="http://127.0.0.1:${port}/healthz"
wait_seconds="${CASHOUT_WAIT_SECONDS:-60}"
log="$root/.data/cashout-server.log"

answers() { curl -fsS -m 2 -o /dev/null "$health" 2>/dev/null; }

if answers; then
  echo "with-server: a cash-out server already answers on port $port; using it" >&2
  exec "$@"
fi

mkdir -p "$(dirname "$log")"
echo "with-server: building the cash-out server" >&2
if ! dotnet build "$root/src/CashOutServer/CashOutServer.csproj" -c Release -nologo -v quiet >"$log" 2>&1; then
  cat "$log" >&2
  echo "with-server: the cash-out server did not build" >&2
  exit 1
fi

read -r -a extra <<<"${CASHOUT_SERVER_ARGS:-}"
if [ "$port" = 5080 ]; then operator_port="${CASHOUT_OPERATOR_PORT:-5081}"; else operator_port="${CASHOUT_OPERATOR_PORT:-0}"; fi
dotnet "$root/src/CashOutServer/bin/Release/net10.0/CashOutServer.dll" --port "$port" --operator-port "$operator_port" "${extra[@]}" >"$log" 2>&1 &
server=$!

stop() {
  if kill -0 "$server" 2>/dev/null; then
    kill -TERM "$server" 2>/dev/null || true
    wait "$server" 2>/dev/null || true
  fi
}
trap stop EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

deadline=$((SECONDS + wait_seconds))
until answers; do
  if ! kill -0 "$server" 2>/dev/null; then
    echo "with-server: the cash-out server stopped during start-up; the end of its log ($log):" >&2
    tail -n 20 "$log" >&2
    exit 1
  fi
  if ((SECONDS >= deadline)); then
    echo "with-server: no answer from $health after ${wait_seconds}s; see $log" >&2
    exit 1
  fi
  sleep 0.2
done
echo "with-server: cash-out server up on port $port (log: $log)" >&2

set +e
"$@"
status=$?
exit "$status"
