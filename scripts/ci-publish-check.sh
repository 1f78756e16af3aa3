#!/usr/bin/env bash
# CI: publishes the linux-x64 build and starts it headless the way a player's machine would, from a
# folder outside the repository and with no .NET on the PATH; fails unless it runs 5 game seconds
# and exits 0.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/publish.sh linux-x64

run=$(mktemp -d)
trap 'rm -rf "$run"' EXIT
cp -r publish/linux-x64 "$run/game"
mkdir "$run/data"

start=$(date +%s%N)
set +e
env -i HOME="$run" PATH=/usr/bin:/bin \
  "$run/game/IslandLegions" --headless --seconds 5 --data-dir "$run/data" --report "$run/report.json" \
  >"$run/out.txt" 2>&1
code=$?
set -e
ms=$(( ($(date +%s%N) - start) / 1000000 ))

if [ "$code" -ne 0 ]; then
  echo "ci-publish-check: the published game exited $code" >&2
  cat "$run/out.txt" >&2
  exit 1
fi
if ! grep -Eq '"frames": *300[,}[:space:]]' "$run/report.json"; then
  echo "ci-publish-check: the published game did not run 300 frames:" >&2
  head -c 400 "$run/report.json" >&2; echo >&2
  exit 1
fi
if [ ! -s "$run/data/settings.json" ]; then
  echo "ci-publish-check: the published game saved no settings in its data folder" >&2
  exit 1
fi
echo "ci-publish-check: published linux-x64 game ran 5 s headless, exit 0, in ${ms} ms"
