#!/usr/bin/env bash
# Renderer benchmark: 500 animated figures at 540 x 960, then a bare instanced draw of the same batches,
# in one window on a virtual display. Usage: bench/render-units.sh [units] [frames]
# Multisampling is off where OpenGL runs in software (ISLAND_LEGIONS_MSAA=1 turns it on, =0 off anywhere).
# llvmpipe rasterises on one thread per core unless LP_NUM_THREADS says otherwise; fewer threads measured
# no faster here, as the frame waits on the thread that sends the triangles. That thread's cost follows the
# triangle count, so parts small on screen are drawn with low-detail stand-ins (the bare draw replays the same
# ones), and the scene walk runs on worker threads while the first batches are being sent. A drawn frame is
# shown at the start of the next one's drawing, so the next update runs while the rasteriser threads finish it,
# and the next scene walk starts on the worker threads before that frame is shown. Also printed: the animated
# frames' phases (update, animation, late update, render) as the engine times them, the instances and triangles
# sent a frame on average, and the CPU time of the rasteriser threads (llvmpipe's) beside the drawing thread's.
# Figures are drawn nearest first and the sky only where nothing opaque was drawn, so fewer hidden pixels are
# shaded; shadows hidden behind nearer solid parts are left out like the small parts.
# IL_RENDER_PROBE=1 adds where a frame goes: the triangles of one replayed frame by mesh and, by mesh, those
# that face the camera (the ones the drawing thread sets up) with their mean size on screen, then that frame and
# variants of it (empty, scenery or crowd alone, the crowd shrunk to points or out of view, every part at its
# stand-in or a cube, a tenth of each batch) with the drawing thread's CPU time, the rasteriser threads' and the
# wait in the swap.
set -euo pipefail
cd "$(dirname "$0")/.."
units="${1:-500}"
frames="${2:-300}"
dotnet build src/IslandLegions -c Release -v q -nologo >/dev/null
app=src/IslandLegions/bin/Release/net10.0/IslandLegions
run=("$app" --demo units --units "$units" --bench --frames "$frames" --report "${REPORT:-/tmp/island-legions-render-bench.json}")
if [ -n "${DISPLAY:-}" ]; then "${run[@]}"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"; fi
