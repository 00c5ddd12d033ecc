#!/usr/bin/env bash
# Bad input and hard stops: broken progress files (bad bytes, foreign contents, links, a FIFO, a
# huge file), broken and oversized level files, a read-only data folder, a full disk, two copies on
# one data folder, no audio device, and SIGKILL at random moments while levels start and while
# progress is written. Each case must end with a clear message (or a normal run) and no crash; what
# was completed must still be there, and nothing outside the data folder is written.
# FAULT_SCREENS=DIR keeps the screenshots of the notices on the home screen.
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null || exit 1
app=""
[ -n "${PEBBLE_ARTIFACTS:-}" ] && app=$(find "$PEBBLE_ARTIFACTS/bin/Pebblegrove.App" -path '*release*' -name pebblegrove.dll -not -path '*linux-x64*' 2>/dev/null | head -n 1)
[ -n "$app" ] || app=$(find app/bin/Release -name pebblegrove.dll -not -path '*linux-x64*' | head -n 1)
work=$(mktemp -d)
mounted=""
trap '[ -n "$mounted" ] && umount "$mounted"; chmod -R u+w "$work"; rm -rf "$work"' EXIT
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

# A good backup and a main file that is unreadable or not in the game's form: the game starts, and
# afterwards both files hold the backup's progress (the good backup is never thrown away).
good='{"levelFinishMax": 5, "Coin": 777, "first": 1}'
holds_good() {
  python3 - "$@" <<'PY'
import json, sys
for f in sys.argv[1:]:
    d = json.load(open(f, encoding="utf-8"))
    assert d.get("levelFinishMax") == 5 and d.get("Coin") == 777, (f, d)
PY
}
suspect_case() {
  local name=$1 dir="$work/suspect-$1"
  mkdir -p "$dir"
  printf '%b' "$2" >"$dir/progress.json"
  echo "$good" >"$dir/progress.json.bak"
  timeout 60 dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
  local code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "main file $name, good backup (exit $code)"
  elif ! holds_good "$dir/progress.json" "$dir/progress.json.bak" 2>>"$work/out"; then fail "main file $name, good backup: progress lost"
  elif ! grep -q "restored from the backup" "$work/out"; then fail "main file $name, good backup: nothing said"
  else pass "main file $name, good backup: restored and said so"; fi
}
suspect_case "with bad UTF-8 in a value" '{"levelFinishMax": 9, "MUSIC": "\xff\xfe"}'
suspect_case "with bad UTF-8 in a key" '{"levelFinishMax": 9, "\xc3\x28": 1}'
suspect_case "with a lone surrogate" '{"MUSIC": "\\ud800"}'
suspect_case "with a lone surrogate in a key" '{"\\udc00x": 1}'
suspect_case "{}" '{}'
suspect_case "with a number as text" '{"levelFinishMax": "9"}'
suspect_case "with a float" '{"levelFinishMax": 5.0, "Coin": 777}'
suspect_case "with an exponent" '{"levelFinishMax": 1e1}'
suspect_case "with a key twice" '{"levelFinishMax": 1, "levelFinishMax": 9}'
suspect_case "with 2^63" '{"levelFinishMax": 9223372036854775808}'

# The same bytes in the backup only, with a broken main file: a fresh start, no crash.
for bytes in '{"MUSIC": "\xff\xfe"}' '{"\\udc00x": 1}' '{"MUSIC": "\\ud800"}'; do
  dir="$work/badbak-$RANDOM"; mkdir -p "$dir"
  printf '%b' "$bytes" >"$dir/progress.json.bak"; echo '{ broken' >"$dir/progress.json"
  timeout 60 dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
  code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "bad bytes in the backup only (exit $code)"
  elif ! grep -q "Starting from a fresh progress file" "$work/out"; then fail "bad bytes in the backup only: nothing said"
  else pass "bad bytes in the backup only: a fresh start, said so"; fi
done

# A FIFO named progress.json must not hang the start, and a 50 MB progress file is set aside unread.
dir="$work/fifo"; mkdir -p "$dir"; mkfifo "$dir/progress.json"; echo "$good" >"$dir/progress.json.bak"
timeout 60 dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
code=$?
if [ $code -eq 124 ]; then fail "a FIFO named progress.json: the start hung"
elif crashed $code || [ $code -ne 0 ]; then fail "a FIFO named progress.json (exit $code)"
elif ! holds_good "$dir/progress.json" 2>>"$work/out"; then fail "a FIFO named progress.json: the backup was not used"
else pass "a FIFO named progress.json: set aside, the backup served"; fi
dir="$work/huge"; mkdir -p "$dir"
python3 -c "
import json, sys; d = {'levelFinishMax': 3}; d.update({'k%07d' % i: i for i in range(2600000)})
json.dump(d, open(sys.argv[1], 'w'))" "$dir/progress.json"
size=$(stat -c %s "$dir/progress.json")
timeout 60 dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
code=$?
aside=$(find "$dir" -name 'progress.json.unreadable-*' -size "${size}c" | head -n 1)
if crashed $code || [ $code -ne 0 ]; then fail "a $((size >> 20)) MB progress file (exit $code)"
elif [ -z "$aside" ]; then fail "a $((size >> 20)) MB progress file was not set aside whole"
else pass "a $((size >> 20)) MB progress file: set aside unread"; fi

# Links planted at our file names point outside the data folder: nothing is written through them.
for name in progress.json.bak progress.json.tmp progress.lock; do
  dir="$work/link-$name"; mkdir -p "$dir"
  echo "$good" >"$dir/progress.json"; echo "not the game's" >"$work/victim-$name"
  ln -s "$work/victim-$name" "$dir/$name"
  dotnet "$app" --headless --frames 240 --level 2 --data-dir "$dir" >"$work/out" 2>&1
  code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "a link at $name (exit $code)"
  elif [ "$(cat "$work/victim-$name")" != "not the game's" ]; then fail "a link at $name was written through"
  elif [ -L "$dir/progress.json.bak" ] || ! holds_good "$dir/progress.json" 2>>"$work/out"; then fail "a link at $name: progress or backup wrong"
  else pass "a link at $name: replaced, the file outside untouched"; fi
done

# A backup that cannot be replaced (a folder in its place) does not stop the main write.
dir="$work/bakdir"; mkdir -p "$dir/progress.json.bak/inside"; echo '{"levelFinishMax": 5, "Coin": 777}' >"$dir/progress.json"
dotnet "$app" --headless --frames 240 --data-dir "$dir" >"$work/out" 2>&1
code=$?
if crashed $code || [ $code -ne 0 ]; then fail "an unwritable backup (exit $code)"
elif [ "$(python3 -c "import json,sys; print(json.load(open(sys.argv[1])).get('first'))" "$dir/progress.json")" != 1 ]; then fail "an unwritable backup stopped the main write"
elif [ "$(grep -c "backup .* could not be updated" "$work/out")" -ne 1 ]; then fail "an unwritable backup: not said exactly once"
else pass "an unwritable backup: the main file is still written, said once"; fi

# A full disk (a small tmpfs; the runner must be allowed to mount one): the game runs, says progress
# is not being saved, and the files that were there stay whole.
full="$work/full"; mkdir -p "$full"
if [ "$(id -u)" = 0 ] && mount -t tmpfs -o size=128k tmpfs "$full" 2>/dev/null; then
  mounted=$full
  mkdir -p "$full/data"; echo "$good" >"$full/data/progress.json"; echo "$good" >"$full/data/progress.json.bak"
  touch "$full/data/progress.lock"
  # For the window later: a first start, whose first writes meet the full disk at once.
  mkdir -p "$full/first"
  dd if=/dev/zero of="$full/filler" bs=4k >/dev/null 2>&1
  dotnet "$app" --headless --frames 240 --level 3 --data-dir "$full/data" >"$work/out" 2>&1
  code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "a full disk (exit $code)"
  elif ! grep -q "Progress is not being saved" "$work/out"; then fail "a full disk: nothing said"
  elif ! holds_good "$full/data/progress.json" "$full/data/progress.json.bak" 2>>"$work/out"; then fail "a full disk: the files were damaged"
  elif ls "$full/data" | grep -q tmp; then fail "a full disk: a temporary file was left"
  else pass "a full disk: runs, says progress is not being saved, files whole"; fi
else
  echo "faults: skip  a full disk (cannot mount a small tmpfs here: needs root and mount rights)"
fi

# Two writers on one folder: the second stops at once with a message; the first loses nothing.
dir="$work/two"; mkdir -p "$dir"
dotnet "$app" prefs-stress --data-dir "$dir" >"$work/first" 2>/dev/null &
first=$!
for _ in $(seq 1 100); do [ -s "$work/first" ] && break; sleep 0.1; done
timeout 60 dotnet "$app" prefs-stress --data-dir "$dir" >"$work/second" 2>"$work/out"
code=$?
sleep 0.5
kill -KILL $first 2>/dev/null; wait $first 2>/dev/null
last=$(tail -n 1 "$work/first")
stored=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1])).get('stress', 0))" "$dir/progress.json")
if [ $code -ne 5 ] || ! grep -q "already running" "$work/out" || [ -s "$work/second" ]; then fail "a second prefs-stress on one folder (exit $code) did not stop"
elif [ "$stored" -lt "$last" ]; then fail "a second prefs-stress on one folder: the first's write $last is gone (file holds $stored)"
else pass "a second prefs-stress on one folder stops with a message; the first's $last writes kept"; fi

# Level files: simulate must refuse with a message, not crash.
level_case() {
  local name=$1 file="$work/level-$1.json"
  "$2" >"$file"
  timeout 60 dotnet "$app" simulate --level-file "$file" --script "wait 2" >"$work/out" 2>&1
  local code=$?
  if [ $code -eq 124 ]; then fail "level file: $name was not refused within 60 s"
  elif crashed $code; then fail "level file: $name (exit $code)"
  elif [ $code -eq 0 ]; then fail "level file: $name was played as if it were good"
  else pass "level file: $name (exit $code: $(grep -m1 -i 'refus\|cannot\|error' "$work/out" | cut -c1-90))"; fi
}
garbage() { head -c 2000 /dev/urandom | base64; }
emptyobj() { printf '{}'; }
nesting() { python3 -c "import sys; n=2500000; sys.stdout.write('['*n + ']'*n)"; }
tall() { python3 -c "import json; print(json.dumps({'objectgroup': {'_rabbit': 1, '_click': 20, 'object': [{'_name': 1}] * (201 * 9)}}))"; }
huge() { python3 -c "import json; print(json.dumps({'objectgroup': {'_rabbit': 1, '_click': 20, 'object': [{'_name': i % 7 + 1} for i in range(480000)]}}))"; }
surrogate() { printf '{"objectgroup": {"_rabbit": 1, "object": [{"_name": "\\ud800"}]}}'; }
for c in garbage emptyobj nesting tall huge surrogate; do level_case $c $c; done

# A read-only data folder: the game runs and says it cannot keep progress. Root writes anyway, so
# as root the game is run as the user nobody (from a copy of the build that user can read).
ro="$work/readonly"; mkdir -p "$ro"; echo "$good" >"$ro/progress.json"; chmod a-w "$ro"
as_user=()
if [ "$(id -u)" = 0 ] && command -v setpriv >/dev/null 2>&1 && id nobody >/dev/null 2>&1; then
  chmod 755 "$work"
  cp -r "$(dirname "$app")" "$work/app-copy"; chmod -R a+rX "$work/app-copy"
  mkdir -p "$work/nobody-home"; chown nobody "$work/nobody-home"
  as_user=(setpriv --reuid=nobody --regid="$(id -g nobody)" --clear-groups env HOME="$work/nobody-home" DOTNET_CLI_HOME="$work/nobody-home")
  user_app="$work/app-copy/$(basename "$app")"
fi
if [ "$(id -u)" = 0 ] && [ ${#as_user[@]} -eq 0 ]; then
  echo "faults: skip  read-only data folder (running as root, and no way to run as another user)"
else
  "${as_user[@]}" dotnet "${user_app:-$app}" --headless --frames 240 --data-dir "$ro" >"$work/out" 2>&1
  code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "read-only data folder (exit $code)"
  elif ! grep -q "Progress is not being saved" "$work/out"; then fail "read-only data folder: nothing said"
  elif ! holds_good "$ro/progress.json" 2>>"$work/out"; then fail "read-only data folder: the file changed"
  else pass "read-only data folder: runs, says progress is not being saved"; fi
fi

# A backup owned by root after one run with sudo, in the player's own folder: saving goes on, and
# the backup is replaced by the player's own.
if [ ${#as_user[@]} -gt 0 ]; then
  dir="$work/sudo"; mkdir -p "$dir"; echo "$good" >"$dir/progress.json"; echo "$good" >"$dir/progress.json.bak"
  chown nobody "$dir" "$dir/progress.json"
  "${as_user[@]}" dotnet "$user_app" --headless --frames 240 --level 2 --data-dir "$dir" >"$work/out" 2>&1
  code=$?
  if crashed $code || [ $code -ne 0 ]; then fail "a backup owned by root (exit $code)"
  elif grep -q "could not be\|not being saved" "$work/out"; then fail "a backup owned by root stopped a save"
  elif [ "$(stat -c %U "$dir/progress.json.bak")" != nobody ] || ! holds_good "$dir/progress.json" "$dir/progress.json.bak" 2>>"$work/out"; then fail "a backup owned by root: not replaced, or progress lost"
  else pass "a backup owned by root after a sudo run: saving goes on"; fi
else
  echo "faults: skip  a backup owned by root (needs root, setpriv and the user nobody)"
fi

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
# The backup must be whole after every kill too: never empty, always JSON.
wkills=${FAULT_WRITE_KILLS:-100}
gdir="$work/killgame"; mkdir -p "$gdir"
bad=0 badbak=0
for i in $(seq 1 "$wkills"); do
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
  b="$gdir/progress.json.bak"
  if [ -e "$b" ] && { [ ! -s "$b" ] || ! python3 -c "import json,sys; json.load(open(sys.argv[1]))" "$b" 2>/dev/null; }; then badbak=$((badbak + 1)); fi
done
if [ $bad -eq 0 ]; then pass "SIGKILL x$wkills during purchases and wins: every completed write was kept"; else fail "SIGKILL x$wkills during purchases and wins: $bad runs lost a write"; fi
if [ $badbak -eq 0 ] && [ -s "$gdir/progress.json.bak" ]; then pass "SIGKILL x$wkills during purchases and wins: the backup was never empty and always parsed"; else fail "SIGKILL x$wkills during purchases and wins: $badbak empty or unreadable backups"; fi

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

  # Two copies in the window on one folder. The second starts while the first is on its way into
  # level 3 and reads the folder before the first records that visit; it then opens level 4 itself.
  # Had it written, its stale copy would have wiped the first's record. It must say it is not
  # saving (in its window and on stderr) and leave the file alone.
  two="$work/two-windows"; mkdir -p "$two"; echo "$good" >"$two/progress.json"
  DISPLAY=$disp dotnet "$app" --level 3 --frames 1500 --report "$work/a.jsonl" --data-dir "$two" >"$work/a.out" 2>&1 &
  apid=$!
  for _ in $(seq 1 100); do [ -s "$work/a.jsonl" ] && break; sleep 0.1; done
  DISPLAY=$disp dotnet "$app" --frames 330 --screenshot "$work/notice-already-running.png" --report "$work/home.jsonl" --data-dir "$two" >"$work/home.out" 2>&1 &
  hpid=$!
  DISPLAY=$disp dotnet "$app" --level 4 --frames 480 --report "$work/b.jsonl" --data-dir "$two" >"$work/b.out" 2>&1
  bcode=$?
  wait $hpid
  kill -TERM $apid 2>/dev/null; wait $apid
  acode=$?
  verdict=$(python3 - "$two/progress.json" "$work/b.jsonl" "$work/home.jsonl" <<'PY'
import json, sys
prefs = json.load(open(sys.argv[1]))
b = [json.loads(l) for l in open(sys.argv[2])]
home = [json.loads(l) for l in open(sys.argv[3])]
problems = []
if prefs.get("LevelLoaded_3") != 1: problems.append("the first copy's visit of level 3 is gone")
if "LevelLoaded_4" in prefs: problems.append("the second copy wrote")
if prefs.get("levelFinishMax") != 5 or prefs.get("Coin") != 777: problems.append("progress changed")
if not any(s["scene"] == "GamePlay" for s in b): problems.append("the second copy never opened its level")
if b[-1]["saving"] or not any("already running" in n for n in b[-1]["notices"]): problems.append("the second copy did not say it is not saving")
if not any("already running" in (s.get("noticeShown") or "") for s in home): problems.append("the home screen did not show it")
print("; ".join(problems) or "ok")
PY
)
  if [ $acode -ne 0 ] || [ $bcode -ne 0 ]; then fail "two copies in the window (exits $acode, $bcode)"
  elif [ "$verdict" != ok ]; then fail "two copies in the window: $verdict"
  elif ! grep -q "already running" "$work/b.out"; then fail "two copies in the window: nothing on stderr"
  else pass "two copies in the window: the second says so, never writes, the first's progress kept"; fi

  # One window per progress folder. A second start brings the first copy's window to the front
  # (from behind another window) and ends with 0; a first copy that does not answer (stopped)
  # leaves the second to run without saving, as before; the socket of a killed copy blocks no
  # start. The runtime folder is the test's own, as private as a desktop session's.
  rt="$work/runtime"; mkdir -m 700 "$rt"
  one="$work/one-window"; other="$work/other-window"; mkdir -p "$one" "$other"
  windows() { DISPLAY=$disp xdotool search --name '^Pebblegrove$' 2>/dev/null | sort; }
  new_window() { # the window that is not in $1
    local w
    for _ in $(seq 1 100); do
      w=$(windows | grep -vxF -e "${1:-none}" | head -n 1)
      [ -n "$w" ] && { echo "$w"; return; }
      sleep 0.1
    done
  }
  before=$(windows)
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt dotnet "$app" --data-dir "$one" >"$work/one.out" 2>&1 &
  opid=$!
  first=$(new_window "$before")
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt dotnet "$app" --data-dir "$other" >"$work/other.out" 2>&1 &
  tpid=$!
  front=$(new_window "$(printf '%s\n%s' "$before" "$first")")
  sleep 1
  [ -n "$front" ] && DISPLAY=$disp xdotool windowfocus "$front" 2>/dev/null
  sleep 0.3
  count=$(windows | wc -l)
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt timeout 20 dotnet "$app" --data-dir "$one" >"$work/second.out" 2>&1
  code=$?
  sleep 0.3
  focus=$(DISPLAY=$disp xdotool getwindowfocus 2>/dev/null)
  if [ -z "$first" ] || [ -z "$front" ]; then fail "one window per folder: the two windows did not open"
  elif [ $code -ne 0 ] || ! grep -q "its window was brought to the front" "$work/second.out"; then fail "a second start (exit $code): $(cat "$work/second.out")"
  elif [ "$focus" != "$first" ]; then fail "a second start did not bring the first window to the front (focus $focus, first $first)"
  elif [ "$(windows | wc -l)" != "$count" ]; then fail "a second start opened a window"
  else pass "a second start brings the first copy's window to the front and ends with 0"; fi

  kill -STOP $opid
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt dotnet "$app" --data-dir "$one" >"$work/stuck.out" 2>&1 &
  spid=$!
  stuck=$(new_window "$(windows)")
  for _ in $(seq 1 60); do grep -q "will not save" "$work/stuck.out" && break; sleep 0.1; done
  kill -TERM $spid 2>/dev/null; wait $spid; scode=$?
  kill -CONT $opid
  if [ -n "$stuck" ] && [ $scode -eq 0 ] && grep -q "this copy will not save progress" "$work/stuck.out"; then
    pass "a first copy that does not answer: the second runs on its own, without saving"
  else
    fail "a stuck first copy (exit $scode, window '${stuck}'): $(tail -3 "$work/stuck.out")"
  fi

  kill -KILL $opid; wait $opid 2>/dev/null
  left=$(find "$rt" -type s | wc -l)
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt dotnet "$app" --data-dir "$one" >"$work/after-kill.out" 2>&1 &
  apid=$!
  after=$(new_window "$(windows)")
  sleep 1
  DISPLAY=$disp XDG_RUNTIME_DIR=$rt timeout 20 dotnet "$app" --data-dir "$one" >"$work/second.out" 2>&1
  code=$?
  kill -TERM $apid $tpid 2>/dev/null; wait $apid $tpid
  if [ "$left" -lt 2 ]; then fail "the killed copy left no socket behind to be replaced ($left)"
  elif [ -z "$after" ] || grep -q "already running" "$work/after-kill.out"; then fail "after a copy was killed, a start did not take the folder: $(tail -2 "$work/after-kill.out")"
  elif [ $code -ne 0 ] || ! grep -q "brought to the front" "$work/second.out"; then fail "after a copy was killed, a second start (exit $code) was not answered"
  elif [ -n "$(find "$rt" -type s)" ]; then fail "the sockets were not taken away when the games ended: $(ls "$rt")"
  else pass "the socket of a killed copy blocks no start, and goes when the game ends"; fi

  # Each notice on the home screen, as a player sees it.
  notice_shot() {
    local name=$1 dir=$2 expect=$3
    DISPLAY=$disp dotnet "$app" --frames 330 --screenshot "$work/notice-$name.png" --report "$work/$name.jsonl" --data-dir "$dir" >"$work/out" 2>&1
    local code=$?
    if [ $code -ne 0 ] || [ ! -s "$work/notice-$name.png" ] || ! python3 -c "
import json, sys
shown = [json.loads(l).get('noticeShown') or '' for l in open(sys.argv[1])]
sys.exit(0 if any(sys.argv[2] in s.replace(chr(10), ' ') for s in shown) else 1)" "$work/$name.jsonl" "$expect"; then
      fail "the notice \"$expect\" on the home screen (exit $code)"
    else
      pass "the notice \"$expect\" on the home screen"
    fi
  }
  dir="$work/shot-restored"; mkdir -p "$dir"; echo '{ broken' >"$dir/progress.json"; echo "$good" >"$dir/progress.json.bak"
  notice_shot restored "$dir" "restored from the backup"
  dir="$work/shot-afresh"; mkdir -p "$dir"; echo '{ broken' >"$dir/progress.json"
  notice_shot starting-afresh "$dir" "starting afresh"
  if [ -n "$mounted" ]; then
    notice_shot not-saving "$full/first" "Progress is not being saved: the disk is full"
  else
    touch "$work/blocker"
    notice_shot not-saving "$work/blocker/data" "Progress is not being saved"
  fi
  if [ -n "${FAULT_SCREENS:-}" ]; then
    mkdir -p "$FAULT_SCREENS"
    cp "$work"/notice-*.png "$FAULT_SCREENS"/
  fi
  kill $xpid 2>/dev/null; wait $xpid 2>/dev/null
fi

# No audio device: the window host says so and runs silent (checked by the window smoke test);
# headless the game has none by design.
ALSA_CONFIG_PATH=/nonexistent dotnet "$app" --headless --frames 120 --data-dir "$work/noaudio" >"$work/out" 2>&1
code=$?
if crashed $code || [ $code -ne 0 ]; then fail "no audio device (exit $code)"; else pass "no audio device"; fi

echo "faults: $tried cases tried, $failed failed"
[ $failed -eq 0 ]
