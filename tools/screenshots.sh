#!/usr/bin/env bash
# Takes the README's screenshots from a real window under Xvfb: set-up, mid-battle, victory.
set -euo pipefail
cd "$(dirname "$0")/.."
export DISPLAY="${SHOT_DISPLAY:-:95}"
Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
for _ in $(seq 1 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
dotnet build src/Stickmen.App -c Release -v quiet -nologo >/dev/null
app=src/Stickmen.App/bin/Release/net10.0/Stickmen.dll
shot() { # name seconds [script]
  local data; data=$(mktemp -d)
  dotnet "$app" --scene Game --script "${3:-docs/battle-script.txt}" --seed 4 --data-dir "$data" --seconds "$2" --screenshot "docs/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/$1.png"
}
shot setup 2.5
shot battle "${BATTLE_AT:-10}"
shot victory "${VICTORY_AT:-21}"
shot arrows "${ARROWS_AT:-8.6}" docs/archers-script.txt
shot first-person 6.4 docs/first-person-shot.txt
# Three levels' looks side by side: ground and fog colours by level, the ground turned from level 5.
looks=()
for level in 1 7 13; do
  data=$(mktemp -d)
  printf '{"ints":{"LEVEL":%d,"PLAYER_COLOR":0},"floats":{},"strings":{}}' "$level" >"$data/settings.json"
  dotnet "$app" --scene Game --script docs/look-script.txt --seed 4 --data-dir "$data" --seconds 6 --screenshot "$data/look.png" >/dev/null 2>&1
  looks+=("$data/look.png")
done
convert "${looks[@]}" -resize 50% +append -resize 1500x -colors 256 PNG8:docs/level-looks.png
rm -rf "$(dirname "${looks[0]}")" "$(dirname "${looks[1]}")" "$(dirname "${looks[2]}")"
echo "docs/level-looks.png"
