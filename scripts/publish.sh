#!/usr/bin/env bash
# Publishes the game self-contained (players need no .NET) into one folder per platform:
#   publish/linux-x64/IslandLegions       publish/win-x64/IslandLegions.exe
# with the native raylib library and the content/ folder beside the executable.
#   scripts/publish.sh [RID ...]     (default: linux-x64 win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) exe=IslandLegions;     native=libraylib.so ;;
    win-x64)   exe=IslandLegions.exe; native=raylib.dll ;;
    *) echo "publish: unknown platform $rid (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  out="publish/$rid"
  rm -rf "$out"
  start=$(date +%s)
  # No trimming: the engine's cloner and JSON read fields by reflection.
  dotnet publish src/IslandLegions -c Release -r "$rid" --self-contained true \
    -p:PublishTrimmed=false -p:PublishSingleFile=false -p:SatelliteResourceLanguages=en \
    -o "$out" -v q -nologo
  secs=$(( $(date +%s) - start ))

  missing=0
  for f in "$exe" "$native" content/gameConfig.json; do
    if [ ! -e "$out/$f" ]; then echo "publish: $out/$f is missing" >&2; missing=1; fi
  done
  # Every content file of the repository must have been copied.
  while IFS= read -r f; do
    if [ ! -e "$out/$f" ]; then echo "publish: $out/$f is missing" >&2; missing=1; fi
  done < <(find content -type f)
  [ "$missing" -eq 0 ] || exit 1
  echo "publish: $out  $(du -sh "$out" | cut -f1)  $(find "$out" -type f | wc -l) files  ${secs}s"
done
