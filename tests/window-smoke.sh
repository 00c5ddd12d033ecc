#!/usr/bin/env bash
# Opens the game in a real window under Xvfb, runs 120 frames and checks the screenshot is a picture.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${SMOKE_OUT:-artifacts/smoke}
mkdir -p "$out"
# SMOKE_APP names a published native build to try instead of the Release build's pebblegrove.dll.
if [ -n "${SMOKE_APP:-}" ]; then
  game=("$SMOKE_APP")
else
  dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null
  app=$(find app/bin/Release -name pebblegrove.dll -not -path '*linux-x64*' 2>/dev/null | head -n 1 || true)
  [ -n "$app" ] || app=$(find "${PEBBLE_ARTIFACTS:-/nonexistent}/bin/Pebblegrove.App" -path '*release*' -name pebblegrove.dll -not -path '*linux-x64*' 2>/dev/null | head -n 1 || true)
  game=(dotnet "$app")
fi
data=$(mktemp -d)
run() { xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$data" "$@"; }

# Without a display the game must refuse clearly instead of crashing.
if DISPLAY= WAYLAND_DISPLAY= "${game[@]}" --data-dir "$data" --frames 5 2>"$out/nodisplay.txt"; then
  echo "smoke: the game started without a display"; exit 1
fi
grep -q -- "--headless" "$out/nodisplay.txt" || { echo "smoke: no hint to --headless without a display"; cat "$out/nodisplay.txt"; exit 1; }

for what in demo game; do
  args=(--frames 120 --screenshot "$out/$what.png")
  [ "$what" = demo ] && args+=(--demo)
  run "${args[@]}" >"$out/$what.log" 2>&1 || { echo "smoke: $what run failed"; cat "$out/$what.log"; exit 1; }
  [ -s "$out/$what.png" ] || { echo "smoke: no screenshot for $what"; exit 1; }
  if command -v convert >/dev/null 2>&1; then
    colours=$(convert "$out/$what.png" -format '%k' info:)
    [ "$colours" -gt 20 ] || { echo "smoke: the $what screenshot is blank ($colours colours)"; exit 1; }
    echo "smoke: $what screenshot has $colours colours"
  fi
done
# The screenshot is of the last frame however the run ends: here a polite stop (SIGTERM), no --frames.
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '"$@" & pid=$!; sleep 4; kill -TERM "$pid"; wait "$pid"' _ \
  "${game[@]}" --data-dir "$data" --screenshot "$out/stopped.png" >"$out/stopped.log" 2>&1 \
  || { echo "smoke: the run stopped with SIGTERM failed"; cat "$out/stopped.log"; exit 1; }
[ -s "$out/stopped.png" ] || { echo "smoke: no screenshot of the run stopped with SIGTERM"; exit 1; }
echo "smoke: a run stopped with SIGTERM left its screenshot"
# Fullscreen and back three times in a level, then a resize: the renderer's buffers and the window
# library disagree on the size for a while each time, and the game must go on drawing.
if command -v xdotool >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    "$@" & pid=$!; sleep 6
    w=$(xdotool search --sync --class Pebblegrove | head -n 1); xdotool windowfocus "$w"
    for i in 1 2 3; do xdotool key F11; sleep 0.8; xdotool key F11; sleep 0.8; done
    xdotool windowsize "$w" 700 900; sleep 1
    kill -0 "$pid" || exit 1; kill -TERM "$pid"; wait "$pid"' _ \
    "${game[@]}" --data-dir "$data" --level 1 --ads off --screenshot "$out/toggled.png" >"$out/toggled.log" 2>&1 \
    || { echo "smoke: going fullscreen and back, or a resize, ended the game"; cat "$out/toggled.log"; exit 1; }
  [ -s "$out/toggled.png" ] || { echo "smoke: no screenshot after going fullscreen and back"; exit 1; }
  echo "smoke: fullscreen and back three times and a resize, the game went on"
  # Ctrl+Q in a level quits as closing the window does: the window's place is kept beside the
  # progress on the way out.
  quit=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    "$@" & pid=$!; sleep 6
    w=$(xdotool search --sync --class Pebblegrove | head -n 1); xdotool windowfocus "$w"
    xdotool keydown ctrl q; sleep 0.2; xdotool keyup q ctrl
    for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid"; exit 9; fi
    wait "$pid"' _ \
    "${game[@]}" --data-dir "$quit" --level 1 --ads off >"$out/ctrl-q.log" 2>&1 \
    || { echo "smoke: Ctrl+Q did not end the game as closing the window does"; cat "$out/ctrl-q.log"; exit 1; }
  [ -s "$quit/window.json" ] && grep -q '"LevelLoaded_1": *1' "$quit/progress.json" \
    || { echo "smoke: after Ctrl+Q the window's place or the progress was not kept"; ls -la "$quit"; exit 1; }
  rm -rf "$quit"
  echo "smoke: Ctrl+Q quit from a level, keeping the window's place and the progress"
fi
rm -rf "$data"
echo "smoke: passed"
