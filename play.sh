#!/usr/bin/env bash
# Builds and runs the game in a window; extra arguments go to the game (see --help).
# PLAY_CONFIGURATION picks the build (default Release).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
configuration=${PLAY_CONFIGURATION:-Release}
dotnet build src/Game/Game.csproj -c "$configuration" -v quiet -nologo
game=$(ls src/Game/bin/"$configuration"/net*/Game.dll | head -1)

# The game checks its options, settings and data folder first, so --help and a refused run answer at once
# without a cash-out server being started for them.
status=0
dotnet "$game" --check-options "$@" || status=$?
case $status in
  0) ;;
  3) exit 0 ;; # --help was answered
  *) exit "$status" ;;
esac

if [[ -x tools/with-server.sh ]]; then
  exec tools/with-server.sh dotnet "$game" "$@"
fi
exec dotnet "$game" "$@"
