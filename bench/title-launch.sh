#!/bin/sh
# Launch to a title that answers input, warm. Two figures:
#  1. launch to interactive, read inside the process from the operating system's start time of the
#     process to the frame the menu answers (one unmeasured run first, then RUNS runs);
#  2. the whole process from outside with farm-bench (the same plus the way out).
# Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" bench/title-launch.sh
set -e
cd "$(dirname "$0")/.."
dll=src/Lorestone/bin/Release/net10.0/Lorestone.dll
profile=$(mktemp -d)
runs=${RUNS:-5}
dotnet "$dll" --scene TitleLaunch --profile "$profile" >/dev/null 2>&1
i=0
while [ $i -lt "$runs" ]; do
  dotnet "$dll" --scene TitleLaunch --profile "$profile" 2>&1 | grep -o "Title interactive [0-9.]* s after launch"
  i=$((i + 1))
done
farm-bench -n "$runs" --warmup 1 -- dotnet "$dll" --scene TitleLaunch --profile "$profile"
