#!/usr/bin/env bash
# A long fuzz run of the content readers: damages the real content files one at a time and reads
# each with the game's reader. Usage: tests/fuzz/run-fuzz.sh [MUTATIONS] [SEED]
# (defaults 20000 and a random seed). Damaged files that give a finding are kept in
# /tmp/lorestone-fuzz-findings (or $LORESTONE_FUZZ_KEEP) to read again by hand.
set -euo pipefail
cd "$(dirname "$0")/../.."
mutations=${1:-20000}
seed=${2:-$RANDOM}
keep=${LORESTONE_FUZZ_KEEP:-/tmp/lorestone-fuzz-findings}
echo "fuzz: $mutations damaged files from seed $seed (findings kept in $keep)"
dotnet build tests/Engine.Tests -c Release -nologo -v q
LORESTONE_FUZZ_MUTATIONS=$mutations LORESTONE_FUZZ_SEED=$seed LORESTONE_FUZZ_KEEP=$keep \
  dotnet test tests/Engine.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~ContentFuzzTests" --logger "console;verbosity=normal"
