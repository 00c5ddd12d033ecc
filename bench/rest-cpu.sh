#!/usr/bin/env bash
# The processor share of the game at rest, on its own Xvfb: home, the level map, a level with its
# board at rest and an open popup, each over 10 s after 8 s once the screen is up and nobody
# touches it, then again with the window unfocused; the bare window at 60 frames a second, the
# frame-time play-through and how often the music's stream is fed, beside them. Writes the
# figures against the targets to rest-cpu.txt (and rest-cpu.json) in $BENCH_OUT.
#
# It plays the Release pebblegrove.dll (`dotnet app/bin/Release/net10.0/pebblegrove.dll`);
# REST_APP=PATH plays another build (a published executable, or a dll of another checkout).
# REST_REPEAT=N runs every measurement N times (the machine is shared: the spread shows it);
# REST_ADS_TOO=1 also measures the screens with the default ads.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${BENCH_OUT:-artifacts/bench-rest}
mkdir -p "$out"
dotnet build app -c Release -v q -nologo >/dev/null
app=${REST_APP:-}
if [ -z "$app" ]; then
  app=$(find app/bin/Release -name pebblegrove.dll 2>/dev/null | grep -v linux-x64 | head -n 1 || true)
  [ -n "$app" ] || app=$(find "${PEBBLE_ARTIFACTS:-/nonexistent}/bin/Pebblegrove.App" -path '*release*' \
    -name pebblegrove.dll 2>/dev/null | grep -v linux-x64 | head -n 1 || true)
fi
[ -n "$app" ] || { echo "rest-cpu: the game was not built"; exit 1; }
extra=(--repeat "${REST_REPEAT:-1}")
[ "${REST_ADS_TOO:-0}" = 1 ] && extra+=(--ads-too)
E2E_OUT="$out" E2E_APP="$(realpath "$app")" bash tests/e2e/run.sh --rest "${extra[@]}"
echo "== against the targets ($out/rest-cpu.txt)"
cat "$out/rest-cpu.txt"
