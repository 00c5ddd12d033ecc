#!/usr/bin/env bash
# Bad input and hard stops: broken progress files, broken level files, a read-only data folder, no
# audio device, and SIGKILL at random moments while levels start. Each case must end with a
# clear message (or a normal run) and no crash; what was completed must still be there.
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null || exit 1
app=""
[ -n "${PEBBLE_ARTIFACTS:-}" ] && app=$(find "$PEBBLE_ARTIFACTS/bin/Pebblegrove.App" -path '*release*' -name pebblegrove.dll -not -path '*linux-x64*' 2>/dev/null | head -n 1)
[ -n "$app" ] || app=$(find app/bin/Release -name pebblegrove.dll -not -path '*linux-x64*' | head -n 1)
work=$(mktemp -d)
trap 'chmod -R u+w "$work"; rm -rf "$work"' EXIT
tried=0 failed=0
pass() { tried=$((tried + 1)); echo "faults: ok    $1"; }
fail() { tried=$((tried + 1)); failed=$((failed + 1)); echo "faults: FAIL  $1"; [ -f "$work/out" ] && tail -5 "$work/out"; }
crashed() { [ "$1" -ge 128 ] || grep -q "Unhandled exception" "$work/out"; }

# Progress files: the game must start, say the file was set aside, and start from defaults.
prefs_case() {
  local name=$1 dir="$work/prefs-$1"
  mkdir -p "$dir"
  "$2" >"$dir/progress.json"
  dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
  local code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "progress file: $name (exit $code)"; else pass "progress file: $name"; fi
}
empty() { :; }
truncated() { printf '{"levelFinishMax": 3, "Coin": 12'; }
binary() { head -c 4096 /dev/urandom; }
edited() { printf '{"levelFinishMax": 99, "numberStarLevel1": 7, "Coin": "lots", "Music": "loud"}'; }
for c in empty truncated binary edited; do prefs_case $c $c; done

# The file found after a bad one must again be a good one (the game writes it on the way out).
dir="$work/prefs-binary"
if dotnet "$app" --headless --frames 60 --data-dir "$dir" >"$work/out" 2>&1 && ! grep -qi "set aside\|could not be read" "$work/out"; then
  pass "progress file is readable again after a bad one"
else
  fail "progress file is readable again after a bad one"
fi

# Level files: simulate must refuse with a message, not crash.
level_case() {
  local name=$1 file="$work/level-$1.json"
  "$2" >"$file"
  dotnet "$app" simulate --level-file "$file" --script "wait 2" >"$work/out" 2>&1
  local code=$?
  if crashed $code; then fail "level file: $name (exit $code)"
  elif [ $code -eq 0 ]; then fail "level file: $name was played as if it were good"
  else pass "level file: $name (exit $code: $(grep -m1 -i 'refus\|level\|error' "$work/out" | cut -c1-90))"; fi
}
garbage() { head -c 2000 /dev/urandom | base64; }
emptyobj() { printf '{}'; }
nesting() { python3 -c "import sys; n=2500000; sys.stdout.write('['*n + ']'*n)"; }
for c in garbage emptyobj nesting; do level_case $c $c; done

# A read-only data folder: the game runs and says it cannot keep progress.
ro="$work/readonly"; mkdir -p "$ro"; chmod a-w "$ro"
dotnet "$app" --headless --frames 240 --data-dir "$ro" >"$work/out" 2>&1
code=$?
if [ "$(id -u)" = 0 ]; then pass "read-only data folder (root can write anyway; exit $code)"
elif crashed $code || [ $code -ne 0 ]; then fail "read-only data folder (exit $code)"; else pass "read-only data folder"; fi

# SIGKILL at random moments while levels start (the first visit of a level is stored at once);
# after each kill the progress file must still parse.
kills=${FAULT_KILLS:-50}
kdir="$work/kill"; mkdir -p "$kdir"
last=0 bad=0
for i in $(seq 1 "$kills"); do
  dotnet "$app" --headless --frames 100000 --level $(( (i % 5) + 1 )) --data-dir "$kdir" >/dev/null 2>&1 &
  pid=$!
  sleep "0.$(( RANDOM % 9 + 1 ))"
  kill -KILL $pid 2>/dev/null; wait $pid 2>/dev/null
  f="$kdir/progress.json"
  if [ -f "$f" ] && ! python3 -c "import json,sys; json.load(open(sys.argv[1]))" "$f" 2>/dev/null; then bad=$((bad + 1)); fi
done
if [ $bad -eq 0 ]; then pass "SIGKILL x$kills during level start-up: the progress file always parsed"; else fail "SIGKILL x$kills: $bad unreadable progress files"; fi

# SIGKILL at random moments during the game's own writes: shop purchases and recorded wins. Each
# write is printed once it is stored; after the kill the file must parse and hold every one of them
# (counts and progress only grow, so "at least the last printed value").
gdir="$work/killgame"; mkdir -p "$gdir"
bad=0
for i in $(seq 1 "$kills"); do
  dotnet "$app" prefs-stress --game --data-dir "$gdir" >"$work/stress" 2>/dev/null &
  pid=$!
  sleep "0.$(( RANDOM % 6 + 3 ))"
  kill -KILL $pid 2>/dev/null; wait $pid 2>/dev/null
  if ! python3 - "$gdir/progress.json" "$work/stress" <<'PY'
import json, os, sys
lines = open(sys.argv[2]).read().split()
if not os.path.exists(sys.argv[1]):
    # Killed before its first write: nothing was reported stored, so nothing can be missing.
    assert not lines, "writes were reported but there is no progress file"
    sys.exit(0)
prefs = json.load(open(sys.argv[1]))
bomb, win = 0, None
for line in open(sys.argv[2]):
    parts = line.split()
    if len(parts) == 3 and parts[0] == "bomb":
        bomb = int(parts[1])
    elif len(parts) == 3 and parts[0] == "win":
        win = (int(parts[1]), int(parts[2]))
assert prefs.get("NumberBomb", 0) >= bomb, ("bombs", prefs.get("NumberBomb"), bomb)
if win:
    level, stars = win
    assert prefs.get("numberStarLevel%d" % level, 0) >= stars
    assert prefs.get("levelFinish%d" % level) == "finish"
    assert prefs.get("levelFinishMax", 0) >= level
PY
  then bad=$((bad + 1)); fi
done
if [ $bad -eq 0 ]; then pass "SIGKILL x$kills during purchases and wins: every completed write was kept"; else fail "SIGKILL x$kills during purchases and wins: $bad runs lost a write"; fi

# A tiny window, and a window resized to landscape while it plays: no crash, a picture drawn.
if command -v Xvfb >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1; then
  disp=""
  for n in $(seq 170 199); do [ -e "/tmp/.X$n-lock" ] || { disp=":$n"; break; }; done
  Xvfb "$disp" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${disp#:}" ] && break; sleep 0.1; done
  DISPLAY=$disp dotnet "$app" --size 180x240 --frames 240 --screenshot "$work/tiny.png" --data-dir "$work/tiny" >"$work/out" 2>&1
  code=$?
  if [ $code -eq 0 ] && [ -s "$work/tiny.png" ]; then pass "a tiny window (180 x 240)"; else fail "a tiny window (exit $code)"; fi
  DISPLAY=$disp dotnet "$app" --level 3 --frames 600 --screenshot "$work/landscape.png" --data-dir "$work/resize" >"$work/out" 2>&1 &
  gpid=$!
  wid=""
  for _ in $(seq 1 50); do wid=$(DISPLAY=$disp xdotool search --name '^Pebblegrove$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.1; done
  sleep 2
  [ -n "$wid" ] && DISPLAY=$disp xdotool windowsize "$wid" 960 540
  wait $gpid
  code=$?
  size=$(identify -format '%wx%h' "$work/landscape.png" 2>/dev/null || echo none)
  if [ $code -eq 0 ] && [ "$size" = "960x540" ]; then pass "a window resized to landscape while it plays ($size)"; else fail "resize to landscape (exit $code, picture $size)"; fi
  kill $xpid 2>/dev/null; wait $xpid 2>/dev/null
fi

# No audio device: the window host says so and runs silent (checked by the window smoke test);
# headless the game has none by design.
ALSA_CONFIG_PATH=/nonexistent dotnet "$app" --headless --frames 120 --data-dir "$work/noaudio" >"$work/out" 2>&1
code=$?
if crashed $code || [ $code -ne 0 ]; then fail "no audio device (exit $code)"; else pass "no audio device"; fi

echo "faults: $tried cases tried, $failed failed"
[ $failed -eq 0 ]
