#!/usr/bin/env bash
# Headless autoplay speed: game seconds per wall second (start-up excluded), allocations per frame, the
# same by kind of play (loading, menu, track, battle, screens), and the time to the first shown frame of
# a windowed start (needs a display or xvfb-run). Per kind of play it splits the frame into its parts
# and gives the time the game thread spent compiling code (first runs of methods) in those frames, and
# the garbage collections that ran in them with their pauses.
# Usage: bench/level-speed.sh [LEVELS] [SEED...]   (default: 3 levels, seed 1)
set -euo pipefail
levels=${1:-3}; shift || true
seeds=("$@"); [ ${#seeds[@]} -eq 0 ] && seeds=(1)
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release "$root/src/IslandLegions" -v q -nologo >/dev/null
bin="$root/src/IslandLegions/bin/Release/net10.0/IslandLegions"
for seed in "${seeds[@]}"; do
  "$bin" --headless --autoplay --levels "$levels" --seed "$seed" --data-dir "$out/data-$seed" --report "$out/run.json" >/dev/null 2>&1
  python3 - "$out/run.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print(f"seed {r['seed']}  levels {len(r['levels'])} ({' '.join(l['kind'] for l in r['levels'])})  frames {r['frames']}  "
      f"game {r['gameSeconds']:.1f} s  wall {r['wallSeconds']:.2f} s  speed {r['gameSeconds'] / r['wallSeconds']:.0f}x  "
      f"alloc {r['allocatedBytes'] / r['frames']:.0f} B/frame  frame p50 {r['frameMs']['p50']} ms p95 {r['frameMs']['p95']} ms")
for p in r.get('phases', []):
    speed = p['gameSeconds'] / p['wallSeconds'] if p['wallSeconds'] > 0 else float('inf')
    print(f"  {p['name']:<8} frames {p['frames']:>6}  game {p['gameSeconds']:7.1f} s  wall {p['wallSeconds']:6.3f} s  "
          f"speed {speed:6.0f}x  {1000 * p['wallSeconds'] / p['frames']:6.3f} ms/frame  "
          f"alloc {p['allocatedBytes'] / p['frames']:7.0f} B/frame in {p['allocatingFrames']} frames  "
          f"jit {1e6 * p.get('jitSeconds', 0) / p['frames']:.0f} us/frame  "
          f"gc {p.get('collections', 0)} ({1000 * p.get('gcPauseSeconds', 0):.1f} ms)")
    parts = p.get('partSeconds')
    if parts:
        # Microseconds per frame; controller moves run inside the phase that made them (mostly fixed).
        shown = ['fixed', 'physicsStep', 'controllerMoves', 'update', 'animation', 'lateUpdate', 'input', 'sceneLoad', 'destroy']
        rest = sum(v for k, v in parts.items() if k not in shown)
        print('           us/frame: ' + '  '.join(f"{k} {1e6 * parts[k] / p['frames']:.0f}" for k in shown if k in parts)
              + f"  other {1e6 * rest / p['frames']:.0f}")
PY
done
if [ -n "${DISPLAY:-}" ]; then
  "$bin" --frames 30 --data-dir "$out/data-win" --report "$out/win.json" >/dev/null 2>&1
  python3 -c "import json,sys; print('first frame', json.load(open(sys.argv[1]))['firstFrameMs'], 'ms')" "$out/win.json"
fi
