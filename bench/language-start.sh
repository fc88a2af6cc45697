#!/usr/bin/env bash
# Cold start and memory with the SDK's screens in English and in Chinese (the CJK fallback face):
# runs the Release game in sdk mode at 1080x1920, the two languages interleaved, N runs each (default 5):
# wall time to the first drawn frame (--frames 1) and peak resident memory over 120 frames, with medians.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x2000x24" "$0" "$@"; fi
dotnet build src/Game/Game.csproj -c Release -v quiet -nologo >/dev/null
game=$(ls src/Game/bin/Release/net*/Game.dll | head -1)
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for i in $(seq "$runs"); do
  for lang in en zh; do
    # Nothing answers on port 9: the SDK's screens load either way, and no server is measured.
    export GAME_REWARD_SCREENS=sdk GAME_LANGUAGE=$lang GAME_CASHOUT_URL=http://127.0.0.1:9
    /usr/bin/time -f "%e" -o "$work/t" dotnet "$game" --frames 1 --size 1080x1920 --data-dir "$work/data-$lang" >/dev/null 2>&1
    read -r wall < "$work/t"
    /usr/bin/time -f "%M" -o "$work/t" dotnet "$game" --frames 120 --size 1080x1920 --data-dir "$work/data-$lang" >/dev/null 2>&1
    read -r kb < "$work/t"
    echo "$wall" >> "$work/$lang.wall"; echo "$kb" >> "$work/$lang.rss"
    printf 'run %d %s: %.2f s, %d MB\n' "$i" "$lang" "$wall" $((kb / 1024))
  done
done
for lang in en zh; do
  printf '%s: median %.2f s to the first frame, median peak resident %d MB\n' "$lang" \
    "$(median < "$work/$lang.wall")" $(( $(median < "$work/$lang.rss" | cut -d. -f1) / 1024 ))
done
