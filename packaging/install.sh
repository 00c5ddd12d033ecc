#!/bin/sh
# Installs Pebblegrove from the release archive this script came in, for one user under ~/.local
# or under another prefix; --uninstall removes exactly what an install put there.
#
#   ./install.sh [--prefix DIR]               install (DIR defaults to $PREFIX, else ~/.local)
#   ./install.sh --uninstall [--prefix DIR]   remove it again
#
# The game goes to DIR/lib/pebblegrove (the program and its library side by side), with a link in
# DIR/bin, the menu entry in DIR/share/applications, the icons in DIR/share/icons/hicolor and the
# software-centre entry in DIR/share/metainfo. Every file and folder it makes is listed in
# DIR/lib/pebblegrove/manifest, which --uninstall reads; this script is kept beside it, so
# DIR/lib/pebblegrove/install.sh --uninstall works once the archive is gone.
set -eu

APP_ID=io.github.pebblegrove.Pebblegrove
me=$(basename "$0")
here=$(cd "$(dirname "$0")" && pwd)

say() { printf '%s\n' "$*"; }
fail() {
  printf '%s: %s\n' "$me" "$*" >&2
  exit 1
}
# A wrong command line: told in one line, exit status 2.
wrong() {
  printf '%s: %s; see '"'"'%s --help'"'"'\n' "$me" "$*" "$me" >&2
  exit 2
}
usage() {
  say "usage: $me [--prefix DIR]             install Pebblegrove (DIR: \$PREFIX, else ~/.local)"
  say "       $me --uninstall [--prefix DIR] remove what the install put there"
}

# An argument of a menu entry's Exec line: in double quotes, with " ` $ and \ escaped by a
# backslash inside them, every backslash then doubled (the entry's own escaping of its values),
# and % doubled (a lone % starts a field code such as %f).
exec_quoted() {
  printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g' -e 's/^/"/' -e 's/$/"/'
}

uninstall=false
prefix=${PREFIX:-}
while [ $# -gt 0 ]; do
  case $1 in
    --uninstall) uninstall=true ;;
    --prefix)
      [ $# -ge 2 ] || wrong "--prefix needs a folder"
      prefix=$2
      shift
      ;;
    --prefix=*) prefix=${1#--prefix=} ;;
    -h | --help)
      usage
      exit 0
      ;;
    *) wrong "unknown option '$1'" ;;
  esac
  shift
done

if [ -z "$prefix" ]; then
  if $uninstall && [ -f "$here/manifest" ]; then
    # The copy kept in PREFIX/lib/pebblegrove uninstalls the prefix it was installed in.
    prefix=$(cd "$here/../.." && pwd)
  else
    [ -n "${HOME:-}" ] || fail "no home folder (\$HOME) to install under: give --prefix DIR"
    prefix=$HOME/.local
  fi
fi
case $prefix in
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac
prefix=${prefix%/}
[ -n "$prefix" ] || fail "the prefix cannot be / itself"

home=$prefix/lib/pebblegrove
manifest=$home/manifest

# Removes the entries of a manifest: its files ("f PATH"), then the folders it made ("d PATH"),
# deepest first, each only if nothing else has been put in it since. Paths are under the prefix.
remove_entries() {
  dirs=$(printf '%s\n' "$1" | sed -n 's/^d //p' | sort -r)
  printf '%s\n' "$1" | sed -n 's/^f //p' | while IFS= read -r file; do
    case /$file/ in
      */../*) continue ;; # never outside the prefix, whatever a manifest says
    esac
    rm -f "$prefix/$file" 2>/dev/null || true
  done
  for dir in $dirs; do
    case $dir in
      .) rmdir "$prefix" 2>/dev/null || true ;;
      *) rmdir "$prefix/$dir" 2>/dev/null || true ;;
    esac
  done
}

uninstall_from_manifest() {
  entries=$(cat "$manifest")
  remove_entries "$entries"
  rm -f "$manifest"
  # Whatever could not be removed is told, not passed over.
  left=$(printf '%s\n' "$entries" | sed -n 's/^f //p' | while IFS= read -r file; do
    if [ -e "$prefix/$file" ] || [ -L "$prefix/$file" ]; then printf ' %s' "$prefix/$file"; fi
  done)
  [ -z "$left" ] || fail "could not remove:$left"
}

if $uninstall; then
  [ -f "$manifest" ] || fail "Pebblegrove is not installed under $prefix (no $manifest)"
  uninstall_from_manifest
  say "Pebblegrove was removed from $prefix."
  exit 0
fi

# What the archive holds, beside this script.
[ -f "$here/pebblegrove" ] && [ -f "$here/libraylib.so" ] ||
  fail "the game's files are not beside this script: run the install.sh of an unpacked release archive"
[ -f "$here/share/applications/$APP_ID.desktop" ] || fail "the menu entry is missing from the archive"
icons=$(cd "$here/share" && find icons -type f -name "$APP_ID.png" | sort)
[ -n "$icons" ] || fail "the icons are missing from the archive"

# The menu entry runs the game by its full path (a desktop session need not have DIR/bin on its
# PATH), quoted as the desktop entry format asks: any folder name will do but two kinds, which
# the format has no way to carry: control characters such as a line break (an entry is a file
# of lines), and bytes that are not UTF-8 text (an entry is UTF-8).
case $prefix in
  *[[:cntrl:]]*)
    fail "the prefix '$prefix' holds a control character (a line break, a tab...), which a menu entry cannot carry: choose another folder"
    ;;
esac
if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$prefix" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  fail "the prefix '$prefix' is not UTF-8 text, which a menu entry must be: choose another folder"
fi
exec_path=$prefix/bin/pebblegrove
exec_line=$(exec_quoted "$exec_path")

# Every file the install would write: none may be there already (it would be someone else's).
desktop=share/applications/$APP_ID.desktop
metainfo=share/metainfo/$APP_ID.metainfo.xml
targets="lib/pebblegrove/pebblegrove lib/pebblegrove/libraylib.so lib/pebblegrove/install.sh
lib/pebblegrove/manifest bin/pebblegrove $desktop $metainfo"
for icon in $icons; do
  targets="$targets share/$icon"
done
earlier=""
[ ! -f "$manifest" ] || earlier=$(cat "$manifest")
for target in $targets; do
  if [ -e "$prefix/$target" ] || [ -L "$prefix/$target" ]; then
    case "
$earlier
" in
      *"
f $target
"*) ;; # an earlier install's own file
      *) fail "$prefix/$target is there already and is not from an install of Pebblegrove: move it away first" ;;
    esac
  fi
done

# An earlier install here is taken away first, so that upgrading leaves nothing of the old one.
if [ -n "$earlier" ]; then
  say "Replacing the Pebblegrove installed under $prefix."
  uninstall_from_manifest
fi

# What the install has done so far, so that a failure half-way takes it all back.
entries=""
pending=""
record() {
  entries="$entries
$1"
}
undo() {
  trap - EXIT INT TERM
  [ -z "$pending" ] || rm -f "$pending"
  remove_entries "$entries"
  fail "the install did not finish; nothing of it was left under $prefix"
}
trap undo EXIT INT TERM

# Makes a folder under the prefix and each missing parent, recording the ones it made.
make_dir() {
  dir=$1
  missing=""
  while [ ! -d "$prefix/$dir" ]; do
    missing="$dir $missing"
    case $dir in
      */*) dir=${dir%/*} ;;
      *) break ;;
    esac
  done
  for made in $missing; do
    mkdir "$prefix/$made"
    record "d $made"
  done
}
# Writes SOURCE to TARGET through a temporary file beside it, so it is never seen half-written.
put() {
  pending=$prefix/$2.new
  cp "$1" "$pending"
  chmod "$3" "$pending"
  mv "$pending" "$prefix/$2"
  pending=""
  record "f $2"
}

if [ ! -d "$prefix" ]; then
  mkdir -p "$prefix" 2>/dev/null || fail "cannot make the folder $prefix"
  record "d ."
fi
[ -w "$prefix" ] || fail "cannot write in $prefix: choose another --prefix, or run as its owner"

make_dir lib/pebblegrove
put "$here/pebblegrove" lib/pebblegrove/pebblegrove 755
put "$here/libraylib.so" lib/pebblegrove/libraylib.so 644
put "$here/install.sh" lib/pebblegrove/install.sh 755
make_dir bin
ln -s ../lib/pebblegrove/pebblegrove "$prefix/bin/pebblegrove"
record "f bin/pebblegrove"
make_dir share/applications
pending=$prefix/$desktop.new
# The line is handed over in the environment: awk reads it there as it is, escapes and all.
EXEC_LINE="Exec=$exec_line" awk '$0 == "Exec=pebblegrove" { print ENVIRON["EXEC_LINE"]; next } { print }' \
  "$here/$desktop" >"$pending"
chmod 644 "$pending"
mv "$pending" "$prefix/$desktop"
pending=""
record "f $desktop"
make_dir share/metainfo
put "$here/$metainfo" "$metainfo" 644
for icon in $icons; do
  make_dir "share/${icon%/*}"
  put "$here/share/$icon" "share/$icon" 644
done
# Icon themes notice a new icon by the time of the theme's folder.
touch "$prefix/share/icons/hicolor"

# The manifest lists itself, so that --uninstall leaves nothing behind.
record "f lib/pebblegrove/manifest"
pending=$manifest.new
printf '%s\n' "$entries" | sed '/^$/d' >"$pending"
mv "$pending" "$manifest"
pending=""
trap - EXIT INT TERM

# Whether the applications menu reads this prefix: it looks in $XDG_DATA_HOME (~/.local/share)
# and in each folder of $XDG_DATA_DIRS (/usr/local/share and /usr/share when unset).
menu_sees=false
data_home=${XDG_DATA_HOME:-${HOME:-/nonexistent}/.local/share}
data_dirs=${XDG_DATA_DIRS:-/usr/local/share:/usr/share}
old_ifs=$IFS
IFS=:
for dir in $data_home $data_dirs; do
  [ "${dir%/}" = "$prefix/share" ] && menu_sees=true
done
IFS=$old_ifs

say "Pebblegrove was installed under $prefix."
if $menu_sees; then
  say "  Start it from the applications menu (Games), or run: $exec_path"
else
  say "  The menu entry is in $prefix/share/applications, where the applications menu does not look"
  say "  (it reads $data_home and the folders of XDG_DATA_DIRS: $data_dirs)."
  say "  Add $prefix/share to XDG_DATA_DIRS for it to appear there; until then, run: $exec_path"
fi
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) say "  ($prefix/bin is not on your PATH; the menu entry works all the same.)" ;;
esac
say "  Remove it with: $home/install.sh --uninstall"
