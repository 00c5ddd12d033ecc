#!/usr/bin/env bash
# The release archive as a player gets it: made from the native build, its menu entry and
# AppStream entry validated, installed under a fresh prefix, the installed game started from the
# menu entry's Exec line under Xvfb until it shows Home, then uninstalled, leaving the prefix as it
# was. Installing under ~/.local (the default) and uninstalling with the installed copy of
# install.sh are checked too, and an install refuses to write over a file that is not its own.
#
#   bash tests/package/run.sh [NATIVE_DIR]
#
# NATIVE_DIR is a native build (`dotnet publish app -c Release -o DIR`; default artifacts/native,
# made if missing). What it saw goes to $PACKAGE_OUT (default artifacts/package).
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)
app_id=io.github.pebblegrove.Pebblegrove
out=$(mkdir -p "${PACKAGE_OUT:-artifacts/package}" && cd "${PACKAGE_OUT:-artifacts/package}" && pwd)
native=${1:-artifacts/native}
fail() {
  echo "package: $*" >&2
  exit 1
}
for tool in desktop-file-validate appstreamcli xvfb-run xdotool xprop identify objdump; do
  command -v "$tool" >/dev/null || fail "$tool is needed (packages desktop-file-utils, appstream, xvfb, xdotool, x11-utils, imagemagick)"
done
if [ ! -x "$native/pebblegrove" ]; then
  echo "package: publishing the native build into $native"
  dotnet publish app -c Release -o "$native" -v q -nologo >/dev/null
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "package: making the archive"
bash packaging/make-release.sh --native "$native" --out "$work/release" | tee "$out/make-release.txt"
version=$("$native/pebblegrove" --version)
archive=$work/release/pebblegrove-$version-linux-x64.tar.gz
[ -f "$archive" ] || fail "no $archive"
tar tzf "$archive" | sort >"$out/archive-files.txt"
cp "$archive" "$out/"

mkdir "$work/unpacked"
tar -C "$work/unpacked" -xzf "$archive"
unpacked=$work/unpacked/pebblegrove-$version-linux-x64
for file in pebblegrove libraylib.so install.sh README.md LICENSE THIRD-PARTY-NOTICES \
  "share/applications/$app_id.desktop" "share/metainfo/$app_id.metainfo.xml"; do
  [ -f "$unpacked/$file" ] || fail "the archive has no $file"
done
for size in 16 24 32 48 64 128 256 512; do
  icon=$unpacked/share/icons/hicolor/${size}x${size}/apps/$app_id.png
  [ -f "$icon" ] || fail "the archive has no ${size}x${size} icon"
  [ "$(identify -format '%wx%h' "$icon")" = "${size}x${size}" ] || fail "the ${size}x${size} icon is $(identify -format '%wx%h' "$icon")"
done
grep -q "Pebblegrove $version" "$unpacked/README.md" || fail "the archive's README does not name version $version"
# The README names the newest glibc any of the shipped binaries asks for.
glibc=$(objdump -T "$unpacked/pebblegrove" "$unpacked/libraylib.so" | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -t. -k1,1n -k2,2n -u | tail -n 1)
grep -q "glibc $glibc or newer" "$unpacked/README.md" || fail "the archive's README does not say the game needs glibc $glibc or newer"

echo "package: validating the menu entry and the AppStream entry"
desktop-file-validate "$unpacked/share/applications/$app_id.desktop" 2>&1 | tee "$out/desktop-file-validate.txt"
[ "${PIPESTATUS[0]}" = 0 ] || fail "desktop-file-validate failed"
appstreamcli validate --pedantic --no-net "$unpacked/share/metainfo/$app_id.metainfo.xml" 2>&1 | tee "$out/appstreamcli-validate.txt"
[ "${PIPESTATUS[0]}" = 0 ] || fail "appstreamcli validate failed"
# Both speak the languages the game is translated into.
for lang in de fr es pt_BR it pl tr ru ja; do
  for key in Name GenericName Comment Keywords; do
    grep -q "^$key\[$lang\]=." "$unpacked/share/applications/$app_id.desktop" || fail "the menu entry has no $key[$lang]"
  done
  grep -q "<summary xml:lang=\"$lang\"" "$unpacked/share/metainfo/$app_id.metainfo.xml" || fail "the AppStream entry has no summary in $lang"
  grep -q "<p xml:lang=\"$lang\"" "$unpacked/share/metainfo/$app_id.metainfo.xml" || fail "the AppStream entry has no description in $lang"
done
grep -q "^X-GNOME-UsesNotifications=true$" "$unpacked/share/applications/$app_id.desktop" || fail "the menu entry does not say the game sends notifications"
grep -q "<project_license>MIT</project_license>" "$unpacked/share/metainfo/$app_id.metainfo.xml" || fail "the AppStream entry names no licence"

# Every file and folder under a prefix, with links shown as links.
listing() { (cd "$1" && find . -printf '%y %p %l\n' | sort); }

echo "package: installing under a fresh prefix that holds a few files of others"
prefix="$work/a prefix"
mkdir -p "$prefix/bin" "$prefix/share/applications"
echo "someone else's" >"$prefix/share/applications/other.desktop"
listing "$prefix" >"$out/files-before.txt"
"$unpacked/install.sh" --prefix "$prefix" >"$out/install.txt" 2>&1 || { cat "$out/install.txt"; fail "install.sh failed"; }
cat "$out/install.txt"
listing "$prefix" >"$out/files-installed.txt"
cp "$prefix/lib/pebblegrove/manifest" "$out/manifest.txt"
installed_entry=$prefix/share/applications/$app_id.desktop
desktop-file-validate "$installed_entry" || fail "the installed menu entry does not validate"
# Installing again replaces the first install and changes nothing else.
"$unpacked/install.sh" --prefix "$prefix" >/dev/null
listing "$prefix" | diff "$out/files-installed.txt" - || fail "installing twice left a different set of files"
# The game must not lean on the unpacked archive.
rm -rf "$work/unpacked"

exec_line=$(sed -n 's/^Exec=//p' "$installed_entry")
echo "package: the menu entry runs: $exec_line"
# The line read as a desktop's launcher reads it: a folder with a space is quoted in it.
mapfile -d '' -t exec_args < <(python3 tests/package/exec-line.py -0 "$installed_entry")
set -- "${exec_args[@]}"
[ "$1" = "$prefix/bin/pebblegrove" ] || fail "Exec names '$1', not the installed $prefix/bin/pebblegrove"
printf '%s\n' "$exec_line" >"$out/exec-line.txt"
[ "$("$@" --version)" = "$version" ] || fail "the installed game does not print version $version"

wm_class=$(sed -n 's/^StartupWMClass=//p' "$installed_entry")
home=$work/home
mkdir -p "$home"
# A display of our own: the server picks a free number itself and says which once it is ready.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$out/xvfb.log" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 100); do
  [ -s "$work/display" ] && break
  sleep 0.1
done
[ -s "$work/display" ] || fail "Xvfb did not start: $(cat "$out/xvfb.log")"
export DISPLAY=:$(cat "$work/display")
echo "package: starting the installed game on Xvfb $DISPLAY (HOME=$home)"
# Nothing of an earlier run may be mistaken for this one's.
rm -f "$out/report.jsonl" "$out/installed-home.png" "$out/wm-class.txt" "$out/window-icons.txt"
# As on a machine without font packages: where a mount namespace can be had (as root), the
# machine's font folders are hidden from the game, which draws with the fonts it carries.
hidden=()
if [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then
  hidden=(unshare -m sh -c 'for d in /usr/share/fonts /usr/local/share/fonts /etc/fonts /usr/share/fontconfig; do
    if [ -d "$d" ]; then mount -t tmpfs none "$d" || exit 97; fi; done; exec "$@"' sh)
  echo "package: the machine's fonts are hidden from the installed game"
fi
HOME=$home PEBBLEGROVE_DATA_DIR='' "${hidden[@]}" "$@" --report "$out/report.jsonl" --screenshot "$out/installed-home.png" \
  >"$out/game.log" 2>&1 &
game=$!
# Home is up once the scene has loaded and the doors have opened.
for _ in $(seq 300); do
  grep -q '"scene":"Home","loadingScene":false,"doors":false' "$out/report.jsonl" 2>/dev/null && break
  kill -0 "$game" 2>/dev/null || break
  sleep 0.1
done
window=$(xdotool search --name '^Pebblegrove$' 2>/dev/null | head -n 1 || true)
if [ -n "$window" ]; then
  xprop -id "$window" WM_CLASS >"$out/wm-class.txt"
  xprop -id "$window" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' >"$out/window-icons.txt" || true
fi
sleep 0.5
kill -TERM "$game" 2>/dev/null || true
wait "$game" || { cat "$out/game.log"; fail "the installed game did not run"; }
kill "$xvfb"
wait "$xvfb" 2>/dev/null || true
unset DISPLAY
[ -n "$window" ] || fail "no window named Pebblegrove"
grep -q '"scene":"Home","loadingScene":false,"doors":false' "$out/report.jsonl" || fail "the installed game never showed Home"
[ -s "$out/installed-home.png" ] || fail "no screenshot of the installed game"
colours=$(identify -format '%k' "$out/installed-home.png")
[ "$colours" -gt 20 ] || fail "the screenshot of the installed game is blank ($colours colours)"
cat "$out/wm-class.txt"
grep -q "= \"[^\"]*\", \"$wm_class\"\$" "$out/wm-class.txt" || fail "the window's WM_CLASS does not match StartupWMClass=$wm_class"
grep -q "Icon (64 x 64)" "$out/window-icons.txt" || fail "the window has no icon"
! grep -q "pixel font\|fonts could not be read\|have no glyph" "$out/game.log" || fail "the installed game did not draw with its own fonts: $(cat "$out/game.log")"
[ -f "$home/.config/pebblegrove/progress.json" ] || fail "the installed game kept no progress in ~/.config/pebblegrove"

echo "package: uninstalling"
"$prefix/lib/pebblegrove/install.sh" --uninstall >"$out/uninstall.txt" 2>&1 || { cat "$out/uninstall.txt"; fail "--uninstall failed"; }
cat "$out/uninstall.txt"
listing "$prefix" >"$out/files-after.txt"
diff "$out/files-before.txt" "$out/files-after.txt" || fail "uninstalling did not leave the prefix as it was"

echo "package: prefixes a quoted Exec line can carry are installed; the two kinds it cannot are refused"
mkdir -p "$work/unpacked" && tar -C "$work/unpacked" -xzf "$archive"
installer=$work/unpacked/pebblegrove-$version-linux-x64/install.sh
# Each folder name, and whether the installer takes it.
paths_tried=0
while IFS='|' read -r expect name; do
  [ -n "$name" ] || continue
  name=$(printf '%b' "$name")
  prefix_n="$work/paths/$name"
  paths_tried=$((paths_tried + 1))
  if [ "$expect" = refused ]; then
    if XDG_DATA_DIRS= "$installer" --prefix "$prefix_n" >"$work/p.out" 2>&1; then
      fail "the prefix '$name' was taken, though a menu entry cannot carry it"
    fi
    [ ! -e "$prefix_n/lib" ] || fail "a refused prefix '$name' was written to"
    grep -q "choose another folder" "$work/p.out" || fail "the refusal of '$name' does not say why: $(cat "$work/p.out")"
    continue
  fi
  XDG_DATA_HOME=$work/data-home XDG_DATA_DIRS= "$installer" --prefix "$prefix_n" >"$work/p.out" 2>&1 ||
    { cat "$work/p.out"; fail "the prefix '$name' was refused"; }
  entry_n=$prefix_n/share/applications/$app_id.desktop
  desktop-file-validate "$entry_n" || fail "the menu entry under '$name' does not validate"
  ran=$(python3 tests/package/exec-line.py "$entry_n") || fail "the Exec line under '$name' does not read: $(grep ^Exec= "$entry_n")"
  [ "$ran" = "$prefix_n/bin/pebblegrove" ] || fail "the Exec line under '$name' names '$ran'"
  [ "$("$ran" --version)" = "$version" ] || fail "the game installed under '$name' does not run"
  grep -q "where the applications menu does not look" "$work/p.out" || fail "an install under '$name', outside XDG_DATA_DIRS, did not say the menu will not see it"
  "$prefix_n/lib/pebblegrove/install.sh" --uninstall >/dev/null || fail "uninstalling from '$name' failed"
  [ -z "$(ls -A "$prefix_n" 2>/dev/null)" ] || fail "uninstalling from '$name' left files: $(find "$prefix_n")"
done <<'TABLE'
taken|a folder with spaces
taken|home-josé
taken|home(2)
taken|[brackets] and {braces}
taken|100% sure
taken|cost$HOME and ${PATH}
taken|say "hi"
taken|it's
taken|back\\slash
taken|tick`s`
taken|a&b;c|d*e?f#g~h<i>j
taken|日本語 Ελληνικά
taken|-starts-with-a-dash
refused|line\nbreak
refused|tab\there
refused|not \0377\0376 UTF-8
TABLE
echo "package: $paths_tried prefixes tried"
# Inside a folder the menu reads, the installer says to start it from the menu.
visible=$work/paths/visible
XDG_DATA_DIRS="$visible/share/:/usr/share" "$installer" --prefix "$visible" >"$work/p.out" 2>&1 || fail "installing into $visible failed"
grep -q "Start it from the applications menu" "$work/p.out" || fail "an install the menu sees did not say to start it from there: $(cat "$work/p.out")"
"$visible/lib/pebblegrove/install.sh" --uninstall >/dev/null
rm -rf "$work/unpacked"

echo "package: an install does not write over a file that is not its own"
mkdir -p "$work/unpacked" && tar -C "$work/unpacked" -xzf "$archive"
mkdir -p "$work/taken/bin" && echo "#!/bin/sh" >"$work/taken/bin/pebblegrove"
listing "$work/taken" >"$work/taken-before.txt"
if "$work/unpacked/pebblegrove-$version-linux-x64/install.sh" --prefix "$work/taken" 2>"$out/refused.txt"; then
  fail "install.sh wrote over $work/taken/bin/pebblegrove"
fi
cat "$out/refused.txt"
listing "$work/taken" | diff "$work/taken-before.txt" - || fail "a refused install changed the prefix"

echo "package: the default, ~/.local, and the installed copy of install.sh"
mkdir -p "$work/home2"
HOME=$work/home2 PREFIX='' "$work/unpacked/pebblegrove-$version-linux-x64/install.sh" >/dev/null
[ -x "$work/home2/.local/bin/pebblegrove" ] || fail "the default install put nothing in ~/.local/bin"
[ "$("$work/home2/.local/bin/pebblegrove" --version)" = "$version" ] || fail "~/.local/bin/pebblegrove does not run"
rm -rf "$work/unpacked"
HOME=$work/home2 "$work/home2/.local/lib/pebblegrove/install.sh" --uninstall >/dev/null
[ -z "$(ls -A "$work/home2")" ] || { find "$work/home2"; fail "uninstalling from ~/.local left files behind"; }

echo "package: passed (archive, validators, install, start from the menu entry, uninstall)"
