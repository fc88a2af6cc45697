#!/usr/bin/env bash
# Builds and runs the game in a window; extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Game/Game.csproj -c Release -v quiet -nologo
game=$(ls src/Game/bin/Release/net*/Game.dll | head -1)
if [[ -x tools/with-server.sh ]]; then
  exec tools/with-server.sh dotnet "$game" "$@"
fi
exec dotnet "$game" "$@"
