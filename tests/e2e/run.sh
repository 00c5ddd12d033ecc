#!/usr/bin/env bash
# End-to-end tests in a real window: builds the game and the driver in Release, then the driver
# starts its own Xvfb, plays the game with xdotool and leaves screenshots in $E2E_OUT.
# Extra arguments go to the driver (e.g. --flow main, --bench --stats FILE).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${E2E_OUT:-artifacts/e2e}
dotnet build app/Pebblegrove.App.csproj -c Release -v q -nologo >/dev/null
dotnet build tests/e2e/Pebblegrove.E2E/Pebblegrove.E2E.csproj -c Release -v q -nologo >/dev/null

# Built outputs live under bin/Release normally, or under $PEBBLE_ARTIFACTS when that is set.
find_dll() {
  local name=$1 project=$2 found=""
  if [ -n "${PEBBLE_ARTIFACTS:-}" ]; then
    found=$(find "$PEBBLE_ARTIFACTS/bin/$project" -path '*release*' -name "$name" -not -path '*linux-x64*' 2>/dev/null | head -n 1)
  fi
  [ -n "$found" ] || found=$(find . -path "*/bin/Release/*" -name "$name" -not -path '*linux-x64*' -not -path '*/obj/*' 2>/dev/null | head -n 1)
  echo "$found"
}
# E2E_APP names a published native build to play instead of the Release build's pebblegrove.dll.
app=${E2E_APP:-$(find_dll pebblegrove.dll Pebblegrove.App)}
driver=$(find_dll pebblegrove-e2e.dll Pebblegrove.E2E)
[ -n "$app" ] && [ -n "$driver" ] || { echo "e2e: the game or the driver was not built"; exit 1; }
exec dotnet "$driver" --app "$app" --out "$out" "$@"
