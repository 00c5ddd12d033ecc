#!/usr/bin/env bash
# Frame time of the real window: the e2e driver's scripted play-through (level 1 played at normal
# speed, pause and shop popups, the map opened and scrolled) under Xvfb with --stats, plus the
# memory sampled from /proc through the run, after the same for a bare window with the game's font
# (the floor of our own stack). Prints the game's stats, the memory peaks and the figures set
# against the targets (bench-targets.txt).
#
# BENCH_BUILD=native (the default) measures the published native build, the way the game is
# shipped; its bare window is measured too, and the bare window of the Release pebblegrove.dll
# beside it. BENCH_BUILD=jit measures the Release pebblegrove.dll (what `dotnet run` starts).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${BENCH_OUT:-artifacts/bench}
build=${BENCH_BUILD:-native}
mkdir -p "$out"
extra=()
if [ "$build" = native ]; then
  dotnet publish app -c Release -o artifacts/native -v q -nologo >/dev/null
  dotnet build app -c Release -v q -nologo >/dev/null
  dll=$(find app/bin/Release -name pebblegrove.dll 2>/dev/null | grep -v linux-x64 | head -n 1 || true)
  [ -n "$dll" ] || dll=$(find "${PEBBLE_ARTIFACTS:-/nonexistent}/bin/Pebblegrove.App" -path '*release*' \
    -name pebblegrove.dll 2>/dev/null | grep -v linux-x64 | head -n 1 || true)
  export E2E_APP=$PWD/artifacts/native/pebblegrove
  [ -n "$dll" ] && extra=(--bare-also "$dll")
fi
E2E_OUT="$out" bash tests/e2e/run.sh --bench --stats "$out/frame-stats.json" "${extra[@]}"
echo "== frame stats, $build build ($out/frame-stats.json)"
cat "$out/frame-stats.json"
echo "== memory of the game ($out/bench-memory.json)"
cat "$out/bench-memory.json"
echo "== bare window of the same build, the floor: a window, the font, one line of text ($out/bare-memory.json)"
cat "$out/bare-memory.json"
cat "$out/bare-stats.json"
if [ -f "$out/bare-also-memory.json" ] && [ "$build" = native ]; then
  echo "== bare window of the Release pebblegrove.dll, for comparison ($out/bare-also-memory.json)"
  cat "$out/bare-also-memory.json"
fi
echo "== against the targets ($out/bench-targets.txt)"
cat "$out/bench-targets.txt"
