#!/usr/bin/env bash
# The release archive is the same bytes whoever builds it and wherever: two clones of the commit
# checked out here, at folders of different names and depths, each publish the native build and
# make the archive; the two archives' sha256 must be equal. Run by .ci/run.
#
#   bash tests/package/reproducible.sh
#
# What it found goes to $PACKAGE_OUT (default artifacts/package): both sums, and on a difference
# the files of the two archives that differ.
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)
out=$(mkdir -p "${PACKAGE_OUT:-artifacts/package}" && cd "${PACKAGE_OUT:-artifacts/package}" && pwd)
fail() {
  echo "reproducible: $*" >&2
  exit 1
}
commit=$(git rev-parse HEAD)
[ -z "$(git status --porcelain --untracked-files=no)" ] ||
  echo "reproducible: the checkout has changes that are not committed; the clones build $commit without them"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The two builds run side by side: each is mostly one compiler process.
build() {
  local dir=$1
  git clone -q --no-checkout "$repo" "$dir"
  git -C "$dir" checkout -q "$commit"
  (cd "$dir" && dotnet publish app -c Release -o "$dir/artifacts/native" -v q -nologo >"$dir.log" 2>&1 &&
    bash packaging/make-release.sh --native artifacts/native --out "$dir.release" >>"$dir.log" 2>&1)
}
one=$work/a
two="$work/another place/of the game/deeper/pebblegrove"
mkdir -p "$(dirname "$two")"
start=$(date +%s)
build "$one" & first=$!
build "$two" & second=$!
wait $first || { cat "$one.log"; fail "the build in $one failed"; }
wait $second || { cat "$two.log"; fail "the build in $two failed"; }
echo "reproducible: two clones built and archived in $(($(date +%s) - start)) s"

a=$(find "$one.release" -name '*.tar.gz')
b=$(find "$two.release" -name '*.tar.gz')
sum_a=$(sha256sum "$a" | cut -d' ' -f1)
sum_b=$(sha256sum "$b" | cut -d' ' -f1)
printf '%s  %s\n%s  %s\n' "$sum_a" "$one" "$sum_b" "$two" | tee "$out/reproducible.txt"
if [ "$sum_a" != "$sum_b" ]; then
  mkdir -p "$work/xa" "$work/xb"
  tar -C "$work/xa" -xzf "$a"
  tar -C "$work/xb" -xzf "$b"
  diff -rq "$work/xa" "$work/xb" | tee -a "$out/reproducible.txt" || true
  fail "the two archives differ"
fi
echo "reproducible: passed (the same archive from two clones at different paths)"
