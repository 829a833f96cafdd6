#!/bin/sh
# Launch to a title that answers input, warm. Two figures:
#  1. launch to interactive, read inside the process from the operating system's start time of the
#     process to the frame the menu answers (one unmeasured run first, then RUNS runs);
#  2. the whole process from outside with farm-bench (the same plus the way out).
# Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" bench/title-launch.sh
# GAME=publish/linux-x64/Lorestone measures the published, ahead-of-time compiled build instead.
set -e
cd "$(dirname "$0")/.."
game=${GAME:-dotnet src/Lorestone/bin/Release/net10.0/Lorestone.dll}
profile=$(mktemp -d)
runs=${RUNS:-5}
$game --scene TitleLaunch --profile "$profile" >/dev/null 2>&1
i=0
while [ $i -lt "$runs" ]; do
  # Read from the log file: on the console the line can be split by the window library's own output.
  rm -f "$profile/logs/lorestone.log"
  $game --scene TitleLaunch --profile "$profile" >/dev/null 2>&1 || echo "run $i: exit $?"
  grep -o "Title interactive [0-9.]* s after launch" "$profile/logs/lorestone.log" || echo "run $i: no interactive line"
  i=$((i + 1))
done
farm-bench -n "$runs" --warmup 1 -- $game --scene TitleLaunch --profile "$profile"
