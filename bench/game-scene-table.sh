#!/bin/sh
# One row per scene of the game: the scene's load in the real window (cold: the first load of the
# process, from the game's own log line), managed bytes per steady frame headless (3,000 frames after
# 300), and the frame-time p50/p99 of a recorded walk through the scene in the real window at 1280x720,
# uncapped, the game running on the real clock as a player's does (the first FRAMES frames). The walk is the
# scene's tour pilot where it has one (LORESTONE_TOUR=walk), the title's menu pilot for the title, and
# the scene playing by itself for the intro and the outro. It also keeps a screenshot of each scene.
# Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" bench/game-scene-table.sh [OUT_DIR]
# SCENES="12_Region-Cave 20_OutroCredits" measures only those rows.
set -e
cd "$(dirname "$0")/.."
game=src/Lorestone/bin/Release/net10.0/Lorestone.dll
bench=bench/Lorestone.Bench/bin/Release/net10.0/Lorestone.Bench.dll
out=${1:-/tmp/lorestone-scene-table}
mkdir -p "$out"

# scene | walk scene | walk frames | screenshot frame
rows="00_Start|TitleMenu|900|240
01_Intro|01_Intro|3600|1400
11_Region-Culture|CultureTour|5000|900
12_Region-Cave|CaveTour|5000|900
13_Region-Realm|RealmTour|5000|900
14_Region-Florest|FlorestTour|5000|900
15_Region-Ritual|RitualTour|5000|900
20_OutroCredits|20_OutroCredits|3600|1300"

p() { # percentile of column 4 (wall ms) of a frame-times file, after the first 60 frames
  awk -F, 'NR > 61 { print $4 }' "$1" | sort -n | awk -v q="$2" '{ a[NR] = $1 } END { i = int(NR * q); if (i < 1) i = 1; printf "%.1f", a[i] }'
}

echo "| scene | cold load ms | bytes per steady frame (frames that allocated of 3000) | walk | walk frames | frame p50 / p99 ms | walk closed with |"
echo "|---|---|---|---|---|---|---|"
echo "$rows" | while IFS='|' read -r scene walk frames shot; do
  [ -z "$SCENES" ] || case " $SCENES " in *" $scene "*) ;; *) continue ;; esac
  [ -f "content/scenes/$scene.scene.yaml" ] || { echo "| $scene | not built yet | | | | | |"; continue; }
  prof=$(mktemp -d)
  dotnet "$game" --scene "$scene" --frames "$shot" --frame-step 0.016667 --screenshot "$out/$scene.png" --profile "$prof" >/dev/null 2>&1 || true
  load=$(grep -o "Loaded scene '$scene' (build index [0-9-]*) in [0-9.]* ms" "$prof/logs/lorestone.log" | head -1 | grep -o 'in [0-9.]* ms' | grep -o '[0-9.]*')
  rm -rf "$prof"
  alloc=$(dotnet "$bench" --scene-run "$scene" --headless --frames 3000 --warmup 300 2>/dev/null | grep '^SCENE-RUN' | sed 's/.*"bytesPerFrame":\([0-9.]*\),"allocatingFrames":\([0-9]*\).*/\1 (\2)/')
  if [ -f "content/scenes/$walk.scene.yaml" ] || [ -f "content/scenes/showcase/$walk.scene.yaml" ]; then
    prof=$(mktemp -d)
    LORESTONE_TOUR=walk LORESTONE_TITLE_PAGE=chapters dotnet "$game" --scene "$walk" --frames "$frames" --uncapped \
      --frame-times "$out/$scene.frames.csv" --profile "$prof" >/dev/null 2>&1 || true
    # How far the walk got: the scene its closing loaded, if it reached one.
    closed=$(grep -o "Loading Scene [^ ]*" "$prof/logs/lorestone.log" | head -1 | sed 's/Loading Scene //')
    rm -rf "$prof"
    n=$(($(wc -l < "$out/$scene.frames.csv") - 1))
    echo "| $scene | $load | $alloc | $walk | $n | $(p "$out/$scene.frames.csv" 0.5) / $(p "$out/$scene.frames.csv" 0.99) | ${closed:-not reached} |"
  else
    echo "| $scene | $load | $alloc | no walk yet | | | |"
  fi
done
