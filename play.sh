#!/usr/bin/env bash
# Builds and runs the game in a window; extra arguments go to the game (see --help).
# GAME_DLL runs that build of the game instead of building src/Game in Release.
set -euo pipefail
game=${GAME_DLL:+$(realpath "$GAME_DLL")}
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [[ -z $game ]]; then
  game=$(tools/build-game.sh)
fi

# The game checks its options, settings and data folder first, so --help and a refused run answer at once
# without a cash-out server being started for them.
status=0
dotnet "$game" --check-options "$@" || status=$?
case $status in
  0) ;;
  3) exit 0 ;; # the game's "nothing to run": it has answered --help
  *) exit "$status" ;;
esac

if [[ -x tools/with-server.sh ]]; then
  exec tools/with-server.sh dotnet "$game" "$@"
fi
exec dotnet "$game" "$@"
