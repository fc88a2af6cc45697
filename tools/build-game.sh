#!/usr/bin/env bash
# Builds the Release game that ./play.sh and the window benches run and prints the path of its Game.dll.
# The assemblies are compiled ahead of time (ReadyToRun), so a start does not wait for the JIT; the build
# has its own intermediate folder, so it never disturbs the Debug build and the tests.
set -euo pipefail
cd "$(dirname "$0")/.."
case $(uname -m) in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
dotnet publish src/Game/Game.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  --artifacts-path artifacts/release -o artifacts/game -v quiet -nologo >&2
echo "$PWD/artifacts/game/Game.dll"
