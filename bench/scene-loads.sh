#!/bin/sh
# Launch to the first frame, the scene's first load in the process and its warm reloads, with the
# game's precompiled (ReadyToRun) build output: the bench's own output folder holds the libraries
# as plain IL, so the scene runner runs here from a folder that takes the game's precompiled
# libraries and adds only what the bench needs beside them. RUNS runs per scene (3 by default), each
# a fresh process; COLD=1 also gives each run an empty raster cache (the very first launch).
# Needs a display and a Release build:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/scene-loads.sh [SCENE...]   # the five regions by default
set -e
cd "$(dirname "$0")/.."
game=src/Lorestone/bin/Release/net10.0
bench=bench/Lorestone.Bench/bin/Release/net10.0
[ -f "$game/Lorestone.dll" ] && [ -f "$bench/Lorestone.Bench.dll" ] || { echo "build Release first" >&2; exit 2; }
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
cp -r "$game"/. "$dir"/
cp -r -n "$bench"/. "$dir"/ 2>/dev/null || true
cp "$bench"/Lorestone.Bench.dll "$bench"/Lorestone.Bench.deps.json "$bench"/Lorestone.Bench.runtimeconfig.json "$dir"/
runs=${RUNS:-3}
[ $# -gt 0 ] || set -- 11_Region-Culture 12_Region-Cave 13_Region-Realm 14_Region-Florest 15_Region-Ritual
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| scene | run | launch to first frame ms | first load ms | warm reloads ms |"
echo "|---|---|---|---|---|"
for scene in "$@"; do
  i=0
  while [ $i -lt "$runs" ]; do
    i=$((i + 1))
    cache=""
    [ "${COLD:-0}" = 1 ] && cache=$(mktemp -d)
    line=$(LORESTONE_RASTER_CACHE=${cache:-$LORESTONE_RASTER_CACHE} dotnet "$dir/Lorestone.Bench.dll" --scene-run "$scene" \
      --frames 60 --warmup 30 --reloads 3 2>/dev/null | grep '^SCENE-RUN' || true)
    [ -n "$cache" ] && rm -rf "$cache"
    if [ -z "$line" ]; then echo "| $scene | $i | failed | | |"; continue; fi
    launch=$(echo "$line" | sed 's/.*"launchMs":\([0-9.]*\).*/\1/')
    cold=$(echo "$line" | sed 's/.*"coldLoadMs":\([0-9.null]*\).*/\1/')
    warm=$(echo "$line" | sed 's/.*"loadMs":\[\([0-9.,]*\)\].*/\1/')
    printf '| %s | %s | %.0f | %s | %s |\n' "$scene" "$i" "$launch" "$cold" "$(echo "$warm" | awk -F, '{ for (k = 1; k <= NF; k++) printf "%s%.0f", (k > 1 ? " / " : ""), $k }')"
  done
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
