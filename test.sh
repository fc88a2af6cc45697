#!/usr/bin/env bash
# Builds everything and runs every test project, then a window smoke test under Xvfb when it is there.
# Ends with one line: "Tests: N passed, N failed" (", N skipped" when any were skipped).
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! command -v dotnet >/dev/null; then
  echo "test.sh: the .NET SDK (dotnet) is not on PATH" >&2
  exit 1
fi

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
passed=0; failed=0; skipped=0; status=0

echo "== build"
if ! dotnet build Game.slnx -c Debug -v minimal -nologo; then
  echo "Tests: 0 passed, 1 failed"
  exit 1
fi

have_xvfb=0
if command -v xvfb-run >/dev/null && command -v xauth >/dev/null; then have_xvfb=1; fi

# The server's PostgreSQL tests start a throw-away cluster of their own; without PostgreSQL they report skipped.
if ! command -v initdb >/dev/null && ! compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null; then
  echo "skipped the PostgreSQL tests: PostgreSQL is not installed (no initdb on PATH or in /usr/lib/postgresql/*/bin)"
fi

count() { # adds the counts of one `dotnet test` log
  local log=$1 line p f s
  while IFS= read -r line; do
    p=$(sed -n 's/.*Passed: *\([0-9]*\).*/\1/p' <<<"$line"); f=$(sed -n 's/.*Failed: *\([0-9]*\).*/\1/p' <<<"$line"); s=$(sed -n 's/.*Skipped: *\([0-9]*\).*/\1/p' <<<"$line")
    passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
  done < <(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+' "$log")
}

for proj in tests/*/*.Tests.csproj; do
  name=$(basename "$proj" .csproj)
  log="$out/$name.log"
  echo "== $name"
  if [[ $name == ReviewConsole.Tests ]] && ! command -v chromium >/dev/null && ! command -v chromium-browser >/dev/null && [[ ! -x ${CHROMIUM_PATH:-} ]]; then
    echo "skipping the browser tests: chromium is not installed (apt-get install chromium, or set CHROMIUM_PATH)"
  fi
  if [[ ($name == Engine.Raylib.Tests || $name == Window.Tests) && $have_xvfb == 1 ]]; then
    xvfb-run -a -s "-screen 0 1280x2000x24" dotnet test "$proj" --no-build -nologo -v q 2>&1 | tee "$log"
  else
    dotnet test "$proj" --no-build -nologo -v q 2>&1 | tee "$log"
  fi
  rc=${PIPESTATUS[0]}
  before=$failed
  count "$log"
  if [[ $rc != 0 && $failed == "$before" ]]; then failed=$((failed + 1)); fi  # crashed before reporting
  [[ $rc != 0 ]] && status=1
done

echo "== window smoke test"
if [[ $have_xvfb == 1 ]]; then
  game=$(ls src/Game/bin/Debug/net*/Game.dll | head -1)
  shot="$out/smoke.png"
  if xvfb-run -a -s "-screen 0 1280x2000x24" dotnet "$game" --size 1080x1920 --frames 120 \
       --data-dir "$out/smoke-data" --screenshot "$shot" > "$out/smoke.log" 2>&1 \
     && python3 tools/check_png.py "$shot" 1080x1920; then
    passed=$((passed + 1))
  else
    echo "window smoke test failed:"; tail -20 "$out/smoke.log"
    failed=$((failed + 1)); status=1
  fi
else
  echo "skipped the window test: Xvfb (xvfb-run, xauth) is not installed"
  skipped=$((skipped + 1))
fi

summary="Tests: $passed passed, $failed failed"
[[ $skipped -gt 0 ]] && summary+=", $skipped skipped"
echo "$summary"
exit $status
