#!/usr/bin/env bash
# Bad input and hard stops: broken progress files (bad bytes, foreign contents, links, a FIFO, a
# huge file), broken and oversized level files, a read-only data folder, a full disk, two copies on
# one data folder, no audio device, and SIGKILL at random moments while levels start and while
# progress is written. Each case must end with a clear message (or a normal run) and no crash; what
# was completed must still be there, and nothing outside the data folder is written. The table at
# the end checks exact notices, file states and exit statuses: a folder moved or deleted under a
# running copy, no home folder, a read-only folder and disk, a full disk and room again, files
# judged by the game's own keys, the folder's and files' modes, odd folder names, clocks at the
# ends of the calendar, every polite stop signal, malformed level files and the tools' bounds.
# FAULT_SCREENS=DIR keeps the screenshots of the notices on the home screen.
set -uo pipefail
# The checks read the game's notices in English, whatever the machine's language.
export LANGUAGE=en
cd "$(dirname "$0")/../.."
dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null || exit 1
app=""
[ -n "${PEBBLE_ARTIFACTS:-}" ] && app=$(find "$PEBBLE_ARTIFACTS/bin/Pebblegrove.App" -path '*release*' -name pebblegrove.dll -not -path '*linux-x64*' 2>/dev/null | head -n 1)
[ -n "$app" ] || app=$(find app/bin/Release -name pebblegrove.dll -not -path '*linux-x64*' | head -n 1)
work=$(mktemp -d)
mounted=""
xpid=""
trap 'for m in $mounted; do umount "$m"; done; [ -n "$xpid" ] && kill $xpid 2>/dev/null; chmod -R u+w "$work"; rm -rf "$work"' EXIT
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
suspect_case "with a fraction" '{"levelFinishMax": 5.5, "Coin": 777}'
suspect_case "with a fraction as an exponent" '{"levelFinishMax": 25e-1}'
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
  mounted="$mounted $full"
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
# A display of our own: the X server picks a free number and tells it.
disp=""
if command -v Xvfb >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1; then
  exec {dfd}<> <(:)
  Xvfb -displayfd "$dfd" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  read -r -t 20 -u "$dfd" n && disp=":$n"
  exec {dfd}<&-
fi
if [ -n "$disp" ]; then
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
fi

# ---------------------------------------------------------------------------------------------
# One folder, one writer, whatever happens to it; level files read only as what they are; bounded
# options; every polite stop. One table: each row names a case, the function that sets it up and
# runs it (printing what it saw, on one line), and exactly what it must print. A function that
# cannot run here prints "skip: why".

notices() {  # the player's notices in the last line of a state report, joined by " / "
  python3 -c "
import json, sys
lines = [l for l in open(sys.argv[1]) if l.strip()]
print(' / '.join(json.loads(lines[-1])['notices']) if lines else 'no report')" "$1" 2>/dev/null || echo "no report"
}
values() {  # the named values of a progress file, as KEY=VALUE (raw JSON), or "no file"
  python3 -c "
import json, sys
try: d = json.load(open(sys.argv[1]))
except FileNotFoundError: print('no file'); sys.exit()
print(' '.join('%s=%s' % (k, json.dumps(d[k]) if k in d else '-') for k in sys.argv[2:]))" "$@"
}
where() { [ -e "$1" ] && echo present || echo absent; }
modes() { for f in "$@"; do printf '%s=%s ' "$(basename "$f")" "$(stat -c %a "$f" 2>/dev/null || echo -)"; done | sed 's/ $//'; }
wait_for() { for _ in $(seq 1 "${2:-100}"); do [ -s "$1" ] && return 0; sleep 0.1; done; return 1; }
as_root_with_nobody() { [ ${#as_user[@]} -gt 0 ]; }
window_id() { local id=""; for _ in $(seq 1 100); do id=$(DISPLAY=$disp xdotool search --name '^Pebblegrove$' 2>/dev/null | head -n 1); [ -n "$id" ] && break; sleep 0.1; done; echo "$id"; }
tdir() { local d="$work/table/$1"; mkdir -p "$d"; echo "$d"; }

# The folder moved away under a copy that writes all the time; a second copy started on the old path.
moved_under_a_writer() {
  local d; d=$(tdir moved-writer); mkdir -p "$d/data"
  dotnet "$app" prefs-stress --data-dir "$d/data" >"$d/a.out" 2>"$d/a.err" &
  local a=$!
  wait_for "$d/a.out"; sleep 0.5
  mv "$d/data" "$d/moved"; sleep 0.5
  local before; before=$(stat -c '%n %Y %s' "$d/moved"/* | sort)
  timeout 60 dotnet "$app" prefs-stress --data-dir "$d/data" >"$d/b.out" 2>"$d/b.err"
  local code=$?
  sleep 0.5
  local after; after=$(stat -c '%n %Y %s' "$d/moved"/* | sort)
  kill -KILL $a 2>/dev/null; wait $a 2>/dev/null
  local last stored
  last=$(tail -n 1 "$d/a.out"); stored=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['stress'])" "$d/moved/progress.json")
  echo "second exit $code, wrote $(wc -l <"$d/b.out") values; old path $(where "$d/data"); moved folder $([ "$stored" -ge "$last" ] && echo "holds every value printed" || echo "lost $last (holds $stored)"), $([ "$before" = "$after" ] && echo "untouched after the move" || echo "written after the move")"
}

# The same in the window: the folder moved (or deleted) while the game loads a level.
taken_away_in_the_window() {
  [ -n "$disp" ] || { echo "skip: no display"; return; }
  local how=$1 d; d=$(tdir "window-$how"); mkdir -p "$d/data"; echo "$good" >"$d/data/progress.json"
  DISPLAY=$disp dotnet "$app" --level 3 --frames 600 --report "$d/a.jsonl" --data-dir "$d/data" >"$d/a.out" 2>&1 &
  local a=$!
  wait_for "$d/a.jsonl"
  if [ "$how" = moved ]; then mv "$d/data" "$d/moved"; else rm -rf "$d/data"; fi
  dotnet "$app" --headless --frames 60 --report "$d/b.jsonl" --data-dir "$d/data" >"$d/b.out" 2>&1
  wait $a
  local code=$?
  local kept="deleted"
  [ "$how" = moved ] && kept="moved folder: $(values "$d/moved/progress.json" levelFinishMax Coin LevelLoaded_3), window.json $(where "$d/moved/window.json")"
  echo "exit $code; the game: $(notices "$d/a.jsonl"); a second copy: $(notices "$d/b.jsonl"); old path $(where "$d/data"); $kept"
}

# No home folder (the user nobody has /nonexistent): nothing is written, least of all where the game was started.
no_home() {
  as_root_with_nobody || { echo "skip: needs root, setpriv and the user nobody"; return; }
  local d; d=$(tdir "no-home-$1"); chown nobody "$d"; mkdir -p "$d/cwd"; chown nobody "$d/cwd"
  local env=(env -u XDG_CONFIG_HOME -u PEBBLEGROVE_DATA_DIR)
  case $1 in
    nonexistent) env+=(HOME=/nonexistent) ;;
    unset) env+=(-u HOME) ;;
    relative-xdg) env+=(HOME=/nonexistent XDG_CONFIG_HOME=config) ;;
  esac
  (cd "$d/cwd" && "${as_user[@]}" "${env[@]}" dotnet "$user_app" --headless --frames 60 --report "$d/r.jsonl" >"$d/out" 2>&1)
  echo "exit $?; $(notices "$d/r.jsonl"); $(find "$d/cwd" -mindepth 1 | wc -l) entries under the folder it started in"
}

read_only_folder() {
  as_root_with_nobody || { echo "skip: needs root, setpriv and the user nobody"; return; }
  local d; d=$(tdir read-only); chown nobody "$d"; mkdir -p "$d/data"; echo "$good" >"$d/data/progress.json"; chmod 555 "$d/data"
  "${as_user[@]}" dotnet "$user_app" --headless --frames 60 --report "$d/r.jsonl" --data-dir "$d/data" >"$d/out" 2>&1
  echo "exit $?; $(notices "$d/r.jsonl"); $(values "$d/data/progress.json" levelFinishMax Coin first)"
}

read_only_disk() {
  [ "$(id -u)" = 0 ] || { echo "skip: needs root to mount"; return; }
  local d; d=$(tdir read-only-disk)
  mount -t tmpfs -o size=256k tmpfs "$d" 2>/dev/null || { echo "skip: cannot mount a tmpfs here"; return; }
  mounted="$mounted $d"
  mkdir "$d/data"; echo "$good" >"$d/data/progress.json"
  mount -o remount,ro "$d"
  dotnet "$app" --headless --frames 60 --report "$work/table/ro-disk.jsonl" --data-dir "$d/data" >"$work/table/ro-disk.out" 2>&1
  echo "exit $?; $(notices "$work/table/ro-disk.jsonl"); $(values "$d/data/progress.json" levelFinishMax Coin first)"
}

# A full disk, then room again: the player is told both, in the window.
full_then_room() {
  [ -n "$disp" ] || { echo "skip: no display"; return; }
  [ "$(id -u)" = 0 ] || { echo "skip: needs root to mount"; return; }
  local d; d=$(tdir full-then-room)
  mount -t tmpfs -o size=128k tmpfs "$d" 2>/dev/null || { echo "skip: cannot mount a tmpfs here"; return; }
  mounted="$mounted $d"
  mkdir "$d/data"; dd if=/dev/zero of="$d/filler" bs=4k >/dev/null 2>&1
  DISPLAY=$disp dotnet "$app" --level 3 --frames 600 --report "$work/table/full.jsonl" --data-dir "$d/data" >"$work/table/full.out" 2>&1 &
  local a=$!
  for _ in $(seq 1 100); do grep -q '"saving":false' "$work/table/full.jsonl" 2>/dev/null && break; sleep 0.1; done
  rm -f "$d/filler"
  wait $a
  echo "exit $?; $(notices "$work/table/full.jsonl"); $(values "$d/data/progress.json" first LevelLoaded_3)"
}

kept_by_own_keys() {
  local d; d=$(tdir "own-keys-$1"); printf '%s' "$2" >"$d/progress.json"; [ -n "${3:-}" ] && printf '%s' "$3" >"$d/progress.json.bak"
  dotnet "$app" --headless --frames 60 --report "$d/r.jsonl" --data-dir "$d" >"$d/out" 2>&1
  echo "exit $?; notices: $(notices "$d/r.jsonl"); $(values "$d/progress.json" levelFinishMax Coin foo); set aside: $(find "$d" -name '*.unreadable-*' | wc -l)"
}

modes_under_umask_000() {
  local d; d=$(tdir umask)
  (umask 000; dotnet "$app" --headless --frames 60 --data-dir "$d/made/data" >"$d/out" 2>&1)
  echo "exit $?; $(modes "$d/made" "$d/made/data" "$d/made/data"/*)"
}

lock_left_open() {
  local d; d=$(tdir lock-mode); touch "$d/progress.lock"; chmod 644 "$d/progress.lock"
  dotnet "$app" --headless --frames 60 --data-dir "$d" >"$d/out" 2>&1
  echo "exit $?; $(modes "$d/progress.lock")"
}

folder_at_the_lock() {
  local d; d=$(tdir lock-folder); mkdir -p "$d/progress.lock/inside"
  dotnet "$app" --headless --frames 60 --report "$d/r.jsonl" --data-dir "$d" >"$d/out" 2>&1
  echo "exit $?; notices: $(notices "$d/r.jsonl"); the lock is a $(stat -c %F "$d/progress.lock"), the folder kept as $(find "$d" -maxdepth 1 -name 'progress.lock.unreadable-*' -type d | wc -l) aside; $(values "$d/progress.json" first)"
}

named_badly() {
  local d name; d=$(tdir "name-$1")
  case $1 in
    long) name="$d/$(printf 'x%.0s' $(seq 1 300))/data" ;;
    not-text) name="$d/$(printf 'bad\xffname')" ;;
  esac
  dotnet "$app" --headless --frames 60 --report "$d.jsonl" --data-dir "$name" >"$d.out" 2>&1
  echo "exit $?; $(notices "$d.jsonl"); $(grep -c "could not be read" "$d.out") lines of a file not read; $(find "$d" -mindepth 1 | wc -l) entries made"
}

clock_at_the_end() {
  local lib; lib=$(find /usr/lib -name 'libfaketime.so.1' 2>/dev/null | head -n 1)
  [ -n "$lib" ] || { echo "skip: faketime is not installed"; return; }
  local d; d=$(tdir "clock-$1")
  FAKETIME="@$1" LD_PRELOAD="$lib" DONT_FAKE_MONOTONIC=1 timeout 60 dotnet "$app" --headless --frames 120 --data-dir "$d" >"$d/out" 2>&1
  echo "exit $?; $(grep -c 'Unhandled exception' "$d/out") crashes"
}

# A polite stop after the window was resized: the new size is kept, the exit is clean.
stop_signal() {
  [ -n "$disp" ] || { echo "skip: no display"; return; }
  local d; d=$(tdir "signal-$1")
  # Started as from a terminal: a script's background job ignores SIGINT and SIGQUIT, and one run
  # under nohup ignores SIGHUP, and a signal ignored from the start stays ignored.
  DISPLAY=$disp python3 -c 'import os, signal, sys
for s in (signal.SIGINT, signal.SIGQUIT, signal.SIGHUP): signal.signal(s, signal.SIG_DFL)
os.execvp(sys.argv[1], sys.argv[1:])' dotnet "$app" --frames 100000 --report "$d/r.jsonl" --data-dir "$d/data" >"$d/out" 2>&1 &
  local a=$! id
  id=$(window_id); wait_for "$d/r.jsonl"; sleep 1
  [ -n "$id" ] && DISPLAY=$disp xdotool windowsize "$id" 600 800
  sleep 1.5
  kill -s "$1" $a
  local stopped=""
  for _ in $(seq 1 300); do kill -0 $a 2>/dev/null || { stopped=yes; break; }; sleep 0.1; done
  [ -n "$stopped" ] || { kill -KILL $a; wait $a 2>/dev/null; echo "still running 30 s after SIG$1"; return; }
  wait $a
  local code=$?
  echo "exit $code; window.json $(python3 -c "import json,sys; d=json.load(open(sys.argv[1])); print('%dx%d' % (d['width'], d['height']))" "$d/data/window.json" 2>/dev/null || echo missing); $(values "$d/data/progress.json" first)"
}

# Level files that are not what a level is, and the tools' bounds.
levels="$work/table/levels"; mkdir -p "$levels"
python3 - "$levels" <<'PY'
import json, os, sys
out = sys.argv[1]
def good():
    # Twelve rows: a rabbit on a column of pairs, two full rows at the bottom; five taps win it.
    def code(r, c):
        if c == 0:
            return 8 if r == 10 else 0 if r == 11 else 1 + r // 2
        return 2 + (c + 3 * r) % 4 if r < 2 else 0
    cells = [{"_name": code(k // 9, k % 9)} for k in range(12 * 9)]
    return {"objectgroup": {"_rabbit": 1, "_click": 20, "object": cells}}
def write(name, change):
    level = good(); change(level)
    json.dump(level, open(os.path.join(out, name + ".json"), "w"))
cells = lambda l: l["objectgroup"]["object"]
write("good", lambda l: None)
write("cells-104", lambda l: cells(l).__delitem__(slice(104, 108)))
write("code-word", lambda l: cells(l).__setitem__(99, {"_name": "abc"}))
write("code-null", lambda l: cells(l).__setitem__(99, {"_name": None}))
write("hole", lambda l: cells(l).__setitem__(0, {"_name": 0}))
write("rabbits-3", lambda l: l["objectgroup"].__setitem__("_rabbit", 3))
write("rabbits-minus-5", lambda l: l["objectgroup"].__setitem__("_rabbit", -5))
json.dump({"levels": [{"goals": [{"type": 1, "count": 1}]}]}, open(os.path.join(out, "goals.json"), "w"))
with open(os.path.join(out, "huge.json"), "w") as f:
    f.write(" " * (17 << 20) + "{}")
PY
mkfifo "$levels/fifo.json"; mkdir -p "$levels/folder.json" "$levels/empty-set"
refusal() {  # refusal solve|simulate FILE [more options]: the exit status and the one line said
  local tool=$1 file=$2; shift 2
  local args=(--level-file "$file")
  [ "$tool" = solve ] && args+=(--goals "$levels/goals.json" --level 13 --games 0) || args+=(--goals 1:1 --script wait)
  timeout 60 dotnet "$app" "$tool" "${args[@]}" "$@" >"$work/table/tool.out" 2>"$work/table/tool.err"
  echo "exit $?: $(sed "s|$levels/||g" "$work/table/tool.err" | tr '\n' '~' | sed 's/~$//'), $(wc -c <"$work/table/tool.out") bytes out"
}
tool() {  # tool ARGS...: the exit status and what was said, the levels folder shortened
  timeout 60 dotnet "$app" "$@" >"$work/table/tool.out" 2>"$work/table/tool.err"
  echo "exit $?: $(sed "s|$levels/||g" "$work/table/tool.err" | tr '\n' '~' | sed 's/~$//')"
}
plays() {  # plays solve|simulate FILE: the exit status and what was said on stderr
  local tool=$1 file=$2
  local args=(--level-file "$file")
  [ "$tool" = solve ] && args+=(--goals "$levels/goals.json" --level 13 --games 0) || args+=(--goals 1:1 --script wait)
  timeout 120 dotnet "$app" "$tool" "${args[@]}" >"$work/table/tool.out" 2>"$work/table/tool.err"
  echo "exit $?, $(wc -c <"$work/table/tool.err") bytes said"
}
waits() { tool simulate --level 1 --script "$(python3 -c "print(';'.join(['wait 3600'] * 200))")"; }

while IFS='|' read -r name run expected; do
  [ -z "$name" ] && continue
  # Not in a subshell: a case may mount a disk, which the exit trap unmounts.
  eval "$run" >"$work/table/actual" 2>>"$work/table/stderr"
  actual=$(cat "$work/table/actual")
  case $actual in
    skip:*) echo "faults: skip  $name (${actual#skip: })" ;;
    "$expected") pass "$name" ;;
    *) fail "$name"; echo "        expected: $expected"; echo "        got:      $actual" ;;
  esac
done <<'TABLE'
a folder moved under a writer, a second copy on its old path|moved_under_a_writer|second exit 5, wrote 0 values; old path absent; moved folder holds every value printed, untouched after the move
a folder moved under the window|taken_away_in_the_window moved|exit 0; the game: Progress is not being saved: the progress folder was moved or deleted.; a second copy: Pebblegrove is already running with this progress folder; this copy will not save progress.; old path absent; moved folder: levelFinishMax=5 Coin=777 LevelLoaded_3=-, window.json absent
a folder deleted under the window|taken_away_in_the_window deleted|exit 0; the game: Progress is not being saved: the progress folder was moved or deleted.; a second copy: Pebblegrove is already running with this progress folder; this copy will not save progress.; old path absent; deleted
HOME=/nonexistent and no home in the password database|no_home nonexistent|exit 0; Progress is not being saved: there is no home folder to keep it in.; 0 entries under the folder it started in
HOME unset and no home in the password database|no_home unset|exit 0; Progress is not being saved: there is no home folder to keep it in.; 0 entries under the folder it started in
a relative XDG_CONFIG_HOME and no home|no_home relative-xdg|exit 0; Progress is not being saved: there is no home folder to keep it in.; 0 entries under the folder it started in
a read-only folder|read_only_folder|exit 0; Progress is not being saved: permission to write the progress folder was denied.; levelFinishMax=5 Coin=777 first=1
a read-only disk|read_only_disk|exit 0; Progress is not being saved: the disk is read-only.; levelFinishMax=5 Coin=777 first=1
a full disk, then room again|full_then_room|exit 0; Progress is not being saved: the disk is full. / Progress is being saved again.; first=1 LevelLoaded_3=1
a foreign float over an older backup|kept_by_own_keys float '{"levelFinishMax":5,"Coin":777,"foo":1.5}' '{"levelFinishMax":4,"Coin":700}'|exit 0; notices: ; levelFinishMax=5 Coin=777 foo=1.5; set aside: 0
a foreign bool and null over an older backup|kept_by_own_keys bool '{"levelFinishMax":5,"Coin":777,"foo":true,"bar":null}' '{"levelFinishMax":4,"Coin":700}'|exit 0; notices: ; levelFinishMax=5 Coin=777 foo=true; set aside: 0
5.0 under levelFinishMax, no backup|kept_by_own_keys point '{"levelFinishMax":5.0}'|exit 0; notices: ; levelFinishMax=5 Coin=- foo=-; set aside: 0
a folder made under umask 000|modes_under_umask_000|exit 0; made=700 data=700 progress.json=600 progress.json.bak=600 progress.lock=600
a lock file left readable by all|lock_left_open|exit 0; progress.lock=600
a folder at the lock file's name|folder_at_the_lock|exit 0; notices: ; the lock is a regular empty file, the folder kept as 1 aside; first=1
a data folder name of 300 characters|named_badly long|exit 0; Progress is not being saved: the progress folder's name is too long.; 0 lines of a file not read; 0 entries made
a data folder name that is not UTF-8|named_badly not-text|exit 0; Progress is not being saved: the progress folder's name is not valid UTF-8 text.; 0 lines of a file not read; 0 entries made
a clock at 9999-12-31 23:30|clock_at_the_end '9999-12-31 23:30:00'|exit 0; 0 crashes
a clock at 0001-01-01 00:30|clock_at_the_end '0001-01-01 00:30:00'|exit 0; 0 crashes
SIGINT after a resize|stop_signal INT|exit 0; window.json 600x800; first=1
SIGHUP after a resize|stop_signal HUP|exit 0; window.json 600x800; first=1
SIGQUIT after a resize|stop_signal QUIT|exit 0; window.json 600x800; first=1
SIGTERM after a resize|stop_signal TERM|exit 0; window.json 600x800; first=1
solve: 104 cells|refusal solve "$levels/cells-104.json"|exit 2: pebblegrove solve: cells-104.json has 104 cells; a board is whole rows of 9 cells (11 rows and 5 over), 0 bytes out
simulate: 104 cells|refusal simulate "$levels/cells-104.json"|exit 3: pebblegrove simulate: cells-104.json has 104 cells; a board is whole rows of 9 cells (11 rows and 5 over), 0 bytes out
solve: a word for a code|refusal solve "$levels/code-word.json"|exit 2: pebblegrove solve: code-word.json has the cell code "abc" at row 11, column 0; codes are whole numbers from 0 to 9, 0 bytes out
simulate: a word for a code|refusal simulate "$levels/code-word.json"|exit 3: pebblegrove simulate: code-word.json has the cell code "abc" at row 11, column 0; codes are whole numbers from 0 to 9, 0 bytes out
solve: null for a code|refusal solve "$levels/code-null.json"|exit 2: pebblegrove solve: code-null.json has the cell code null at row 11, column 0; codes are whole numbers from 0 to 9, 0 bytes out
simulate: null for a code|refusal simulate "$levels/code-null.json"|exit 3: pebblegrove simulate: code-null.json has the cell code null at row 11, column 0; codes are whole numbers from 0 to 9, 0 bytes out
solve: a tile over a hole|refusal solve "$levels/hole.json"|exit 2: pebblegrove solve: hole.json cannot be played as drawn: the tile at row 1, column 0 rests over an empty cell, 0 bytes out
simulate: a tile over a hole|refusal simulate "$levels/hole.json"|exit 3: pebblegrove simulate: hole.json cannot be played as drawn: the tile at row 1, column 0 rests over an empty cell, 0 bytes out
solve: _rabbit 3 with one rabbit on the board|refusal solve "$levels/rabbits-3.json"|exit 2: pebblegrove solve: rabbits-3.json asks for 3 rabbits ("_rabbit") but its board holds 1, 0 bytes out
simulate: _rabbit 3 with one rabbit on the board|refusal simulate "$levels/rabbits-3.json"|exit 3: pebblegrove simulate: rabbits-3.json asks for 3 rabbits ("_rabbit") but its board holds 1, 0 bytes out
solve: _rabbit -5|refusal solve "$levels/rabbits-minus-5.json"|exit 2: pebblegrove solve: rabbits-minus-5.json asks for -5 rabbits ("_rabbit"); it must ask for the 1 on its board, 0 bytes out
simulate: _rabbit -5|refusal simulate "$levels/rabbits-minus-5.json"|exit 3: pebblegrove simulate: rabbits-minus-5.json asks for -5 rabbits ("_rabbit"); it must ask for the 1 on its board, 0 bytes out
solve: a folder|refusal solve "$levels/folder.json"|exit 2: pebblegrove solve: folder.json cannot be read: it is a folder, not a plain file, 0 bytes out
simulate: a folder|refusal simulate "$levels/folder.json"|exit 2: pebblegrove simulate: folder.json cannot be read: it is a folder, not a plain file; see 'pebblegrove simulate --help', 0 bytes out
solve: /dev/zero|refusal solve /dev/zero|exit 2: pebblegrove solve: /dev/zero cannot be read: it is a device, not a plain file, 0 bytes out
simulate: /dev/zero|refusal simulate /dev/zero|exit 2: pebblegrove simulate: /dev/zero cannot be read: it is a device, not a plain file; see 'pebblegrove simulate --help', 0 bytes out
solve: a FIFO|refusal solve "$levels/fifo.json"|exit 2: pebblegrove solve: fifo.json cannot be read: it is a FIFO, not a plain file, 0 bytes out
simulate: a FIFO|refusal simulate "$levels/fifo.json"|exit 2: pebblegrove simulate: fifo.json cannot be read: it is a FIFO, not a plain file; see 'pebblegrove simulate --help', 0 bytes out
solve: a file of 17 MB|refusal solve "$levels/huge.json"|exit 2: pebblegrove solve: huge.json cannot be read: it is 17 MB, far more than such a file ever holds, 0 bytes out
simulate: a file of 17 MB|refusal simulate "$levels/huge.json"|exit 2: pebblegrove simulate: huge.json cannot be read: it is 17 MB, far more than such a file ever holds; see 'pebblegrove simulate --help', 0 bytes out
solve: the good level of the table is proven|plays solve "$levels/good.json"|exit 0, 0 bytes said
simulate: the good level of the table is played|plays simulate "$levels/good.json"|exit 0, 0 bytes said
simulate --goals 1:2147483647|tool simulate --level-file "$levels/good.json" --goals 1:2147483647|exit 2: pebblegrove simulate: --goals "1:2147483647" is not a list of KIND:COUNT with kinds 1 to 3 and counts from 0 to 1800; see 'pebblegrove simulate --help'
simulate: 200 x wait 3600|waits|exit 2: pebblegrove simulate: the script's steps wait 720000 s in all; a script waits at most 3600 s; see 'pebblegrove simulate --help'
--frames past its bound|tool --headless --frames 10000001|exit 2: pebblegrove: --frames takes a whole number of frames from 1 to 10000000; see 'pebblegrove --help'
generate --only 5 into an empty folder|tool generate --only 5 --out "$levels/empty-set"|exit 2: pebblegrove generate: --only remakes levels inside a whole set, and empty-set/goals.json does not exist; see 'pebblegrove generate --help'
TABLE

# No audio device: the window host says so and runs silent (checked by the window smoke test);
# headless the game has none by design.
ALSA_CONFIG_PATH=/nonexistent dotnet "$app" --headless --frames 120 --data-dir "$work/noaudio" >"$work/out" 2>&1
code=$?
if crashed $code || [ $code -ne 0 ]; then fail "no audio device (exit $code)"; else pass "no audio device"; fi

echo "faults: $tried cases tried, $failed failed"
[ $failed -eq 0 ]
