#!/usr/bin/env bash
# Headless autoplay speed: game seconds per wall second (start-up excluded), allocations per frame,
# and the time to the first shown frame of a windowed start (needs a display or xvfb-run).
# Usage: bench/level-speed.sh [LEVELS] [SEED]
set -euo pipefail
levels=${1:-3}; seed=${2:-1}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
dotnet build -c Release "$root/src/IslandLegions" -v q -nologo >/dev/null
bin="$root/src/IslandLegions/bin/Release/net10.0/IslandLegions"
"$bin" --headless --autoplay --levels "$levels" --seed "$seed" --data-dir "$out/data" --report "$out/run.json" >/dev/null 2>&1
python3 - "$out/run.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print(f"levels {len(r['levels'])}  frames {r['frames']}  game {r['gameSeconds']:.1f} s  wall {r['wallSeconds']:.2f} s  "
      f"speed {r['gameSeconds'] / r['wallSeconds']:.0f}x  alloc {r['allocatedBytes'] / r['frames']:.0f} B/frame  "
      f"frame p50 {r['frameMs']['p50']} ms p95 {r['frameMs']['p95']} ms")
PY
if [ -n "${DISPLAY:-}" ]; then
  "$bin" --frames 30 --data-dir "$out/data" --report "$out/win.json" >/dev/null 2>&1
  python3 -c "import json,sys; print('first frame', json.load(open(sys.argv[1]))['firstFrameMs'], 'ms')" "$out/win.json"
fi
rm -rf "$out"
