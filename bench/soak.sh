#!/bin/sh
# The long soak: every scene of the game under the seeded random player, for both characters, for
# MINUTES of game time each (20 by default), headless. Prints one line of figures per scene and
# character (frames, wall time, reloads, errors, and the object, component, tween, routine and sound
# instance counts at the first steady sample, at the end and at their highest), then the test verdicts.
# Usage: bench/soak.sh [MINUTES]
set -e
cd "$(dirname "$0")/.."
minutes=${1:-20}
report=$(mktemp)
dotnet build tests/Game.Tests -c Release -nologo -v q >/dev/null
status=0
LORESTONE_SOAK_MINUTES=$minutes LORESTONE_SOAK_REPORT=$report \
  dotnet test tests/Game.Tests -c Release --no-build -nologo -v q \
  --filter "FullyQualifiedName~SceneSoakTests.A_random_player" || status=$?
sort "$report"
rm -f "$report"
exit $status
