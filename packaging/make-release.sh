#!/usr/bin/env bash
# Makes the release archive, artifacts/release/pebblegrove-VERSION-linux-x64.tar.gz, from the
# native build: the game and its library, install.sh, the licence and the third-party notices,
# the menu entry, the icons drawn by the game's own art code, the AppStream entry and a README. The version is the one the build sets
# (Directory.Build.props), as `pebblegrove --version` prints it.
#
#   bash packaging/make-release.sh [--native DIR] [--out DIR]
#
# --native DIR uses a native build already made with `dotnet publish app -c Release -o DIR`
# instead of making one in artifacts/native; --out DIR puts the archive there.
set -euo pipefail
cd "$(dirname "$0")/.."
native=""
out=artifacts/release
while [ $# -gt 0 ]; do
  case $1 in
    --native) native=${2:?--native needs a folder}; shift ;;
    --out) out=${2:?--out needs a folder}; shift ;;
    -h | --help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "make-release: unknown option '$1'; see 'make-release.sh --help'" >&2; exit 2 ;;
  esac
  shift
done
app_id=io.github.pebblegrove.Pebblegrove

if [ -z "$native" ]; then
  native=artifacts/native
  echo "make-release: publishing the native build into $native"
  dotnet publish app -c Release -o "$native" -v q -nologo >/dev/null
fi
[ -x "$native/pebblegrove" ] && [ -f "$native/libraylib.so" ] ||
  { echo "make-release: no native build in $native (pebblegrove and libraylib.so)" >&2; exit 1; }

version=$("$native/pebblegrove" --version)
case $version in
  [0-9]*.[0-9]*) ;;
  *) echo "make-release: the build printed no version ('$version')" >&2; exit 1 ;;
esac
# The software centre lists the releases: the newest must be this one.
newest=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "packaging/$app_id.metainfo.xml" | head -n 1)
[ "$newest" = "$version" ] || {
  echo "make-release: the newest <release> in packaging/$app_id.metainfo.xml is '$newest', not $version: add one for $version" >&2
  exit 1
}

name=pebblegrove-$version-linux-x64
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/$name
mkdir -p "$root/share/applications" "$root/share/metainfo" "$root/share/icons/hicolor"
cp "$native/pebblegrove" "$native/libraylib.so" "$root/"
chmod 755 "$root/pebblegrove"
chmod 644 "$root/libraylib.so"
install -m 755 packaging/install.sh "$root/install.sh"
install -m 644 LICENSE THIRD-PARTY-NOTICES "$root/"
sed "s/@VERSION@/$version/g" packaging/README-archive.md >"$root/README.md"
install -m 644 "packaging/$app_id.desktop" "$root/share/applications/"
install -m 644 "packaging/$app_id.metainfo.xml" "$root/share/metainfo/"
"$native/pebblegrove" icons --out "$root/share/icons/hicolor" >/dev/null
# Modes set here, not by whatever umask the builder has.
chmod -R u=rwX,go=rX "$root"

# The same files give the same archive: names sorted, no owner, every time the same one:
# SOURCE_DATE_EPOCH when the builder sets it (reproducible-builds.org), else the last commit's.
when=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || true)}
case $when in
  '' | *[!0-9]*) echo "make-release: no SOURCE_DATE_EPOCH and no commit to take the files' time from" >&2; exit 1 ;;
esac
mkdir -p "$out"
archive=$out/$name.tar.gz
tar -C "$stage" --format=gnu --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$when" \
  -cf - "$name" | gzip -n -9 >"$archive"
echo "make-release: $archive ($(du -h "$archive" | cut -f1))"
