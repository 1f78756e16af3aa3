#!/usr/bin/env bash
# Time from process start to the first frame shown, in the players' build (scripts/publish.sh linux-x64),
# on a virtual display. Usage: bench/first-frame.sh [runs]   (default 5)
# BUILD=dev measures the development build (bin/Release, compiled on the fly) instead.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
if [ "${BUILD:-publish}" = dev ]; then
  dotnet build src/IslandLegions -c Release -v q -nologo >/dev/null
  app=src/IslandLegions/bin/Release/net10.0/IslandLegions
else
  scripts/publish.sh linux-x64 >/dev/null
  app=publish/linux-x64/IslandLegions
fi
data=$(mktemp -d)
report="$data/report.json"
trap 'rm -rf "$data"' EXIT
figures=()
for _ in $(seq "$runs"); do
  run=("$app" --data-dir "$data" --frames 3 --report "$report")
  if [ -n "${DISPLAY:-}" ]; then "${run[@]}" >/dev/null 2>&1; else xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" >/dev/null 2>&1; fi
  figures+=("$(grep -o '"firstFrameMs": *[0-9.]*' "$report" | grep -o '[0-9.]*$')")
done
printf '%s\n' "${figures[@]}" | sort -n | awk -v app="$app" '{ v[NR] = $1 } END { printf "first frame after process start (%s): %s", app, v[1]; for (i = 2; i <= NR; i++) printf ", %s", v[i]; printf " ms  (median %s)\n", v[int((NR + 1) / 2)] }'
