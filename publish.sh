#!/bin/sh
# Makes a release a player can download: a self-contained folder per platform (no .NET needed on the
# player's machine) with the content beside the program and the code compiled ahead of time
# (ReadyToRun), so less is compiled at launch.
# Usage: ./publish.sh [RID...]   (default: linux-x64 win-x64)  ->  publish/<RID>/
set -e
cd "$(dirname "$0")"
[ $# -gt 0 ] || set -- linux-x64 win-x64
for rid in "$@"; do
  out=publish/$rid
  rm -rf "$out"
  dotnet publish src/Lorestone/Lorestone.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -nologo -v q -o "$out"
  find "$out" -name "*.pdb" -delete # the native libraries bring debug symbols no player needs
  [ -f "$out/content/build.yaml" ] || { echo "publish: $out has no content/build.yaml" >&2; exit 1; }
  echo "$rid: $out ($(du -sh "$out" | cut -f1))"
done
