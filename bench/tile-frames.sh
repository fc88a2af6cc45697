#!/usr/bin/env bash
# The window backend's cost of a board frame drawn in full (bench/TileFrames): 40 outlined tiles every frame,
# with the outlines drawn in one quad per glyph and as four copies, the tiles without numbers, and an empty
# frame, in interleaved rounds under Xvfb at 540 x 960. Arguments: frames per round, rounds.
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in xvfb-run xauth; do
  command -v "$tool" >/dev/null || { echo "tile-frames.sh needs $tool" >&2; exit 1; }
done
dotnet build bench/TileFrames/TileFrames.csproj -c Release -v quiet -nologo >/dev/null
dll=$(ls "$PWD"/bench/TileFrames/bin/Release/net*/TileFrames.dll | head -1)
exec xvfb-run -a -s "-screen 0 1280x2000x24" dotnet "$dll" "$@"
