#!/usr/bin/env bash
# Frame time of the real window: the e2e driver's scripted play-through (level 1 played at normal
# speed, pause and shop popups, the map opened and scrolled) under Xvfb with --stats, plus the
# memory sampled from /proc through the run, after the same for a bare window with the game's font
# (the floor of our own stack). Prints the game's stats and both memory peaks.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${BENCH_OUT:-artifacts/bench}
mkdir -p "$out"
E2E_OUT="$out" bash tests/e2e/run.sh --bench --stats "$out/frame-stats.json"
echo "== frame stats ($out/frame-stats.json)"
cat "$out/frame-stats.json"
echo "== memory ($out/bench-memory.json)"
cat "$out/bench-memory.json"
echo "== bare window, the floor: a window, the font, one line of text ($out/bare-memory.json)"
cat "$out/bare-memory.json"
cat "$out/bare-stats.json"
