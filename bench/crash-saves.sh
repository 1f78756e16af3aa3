#!/usr/bin/env bash
# Kills a process that saves settings in a loop with SIGKILL, 1,000 times by default, and checks after
# every kill that the store reads back whole. Prints the figures; exits non-zero on any failure.
#   bench/crash-saves.sh [--kills N] [--seed S] [--max-delay-ms D]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/IslandLegions.SaveCrashProbe -c Release -v q -nologo >/dev/null
exec dotnet tests/IslandLegions.SaveCrashProbe/bin/Release/net10.0/IslandLegions.SaveCrashProbe.dll drive "$@"
