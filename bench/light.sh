#!/usr/bin/env bash
# The game beside our own bare window, in turns on one Xvfb: the wakes of all threads at rest
# (Home, level 60; context switches from /proc/PID/task/*/status), the processor share of level 60
# played by a click every half second spread over the board for a minute against the bare window
# at 60 frames a second, the frames drawn after a single click, private dirty memory at rest on the
# level, after the minute of play and once the board has been left alone again (a minute of clicks
# on the tile nearest a point stepping over the board, then a minute of clicks on groups); the bare
# window again with the game's renderer threads, for comparison; then, once, level 3 lost, retried and lost again, with the
# collections each try counted. Writes light.txt and light.json in $BENCH_OUT.
#
# BENCH_BUILD=native (the default) plays the published native build; BENCH_BUILD=jit the Release
# pebblegrove.dll. LIGHT_ROUNDS=N rounds (default 3), LIGHT_PLAY_SECONDS=S the minute of play,
# LIGHT_RETRY=0 leaves out the retried level.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${BENCH_OUT:-artifacts/bench-light}
build=${BENCH_BUILD:-native}
mkdir -p "$out"
if [ "$build" = native ]; then
  dotnet publish app -c Release -o artifacts/native -v q -nologo >/dev/null
  # A file just written stays dirty in the page cache until it is written back (here up to ten
  # minutes), and the pages of it a process maps count as that process's private dirty memory:
  # the game's code and libraries would weigh some 9 MB more than they do once installed.
  sync artifacts/native/*
  export E2E_APP=$PWD/artifacts/native/pebblegrove
else
  # The same for the Release build's assemblies (the driver's own build below finds it made).
  dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null
  sync
fi
extra=(--repeat "${LIGHT_ROUNDS:-3}" --play-seconds "${LIGHT_PLAY_SECONDS:-60}")
[ "${LIGHT_RETRY:-1}" = 0 ] && extra+=(--no-retry)
E2E_OUT="$out" bash tests/e2e/run.sh --light "${extra[@]}"
