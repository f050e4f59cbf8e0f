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

# The castle battle, from the map's start button, in a data folder where earlier locations are won.
castle_shot() { # name seconds script settings-json
  local data; data=$(mktemp -d)
  printf '%s' "$4" >"$data/settings.json"
  dotnet "$app" --script "$3" --seed 5 --data-dir "$data" --seconds "$2" --screenshot "docs/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/$1.png"
}
won00='{"ints":{"0_0COMPLETE":1}}'
hell='{"ints":{"2_0COMPLETE":1,"2_1COMPLETE":1,"2_2COMPLETE":1,"2_3COMPLETE":1,"2_4COMPLETE":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED1":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED2":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED3":1,"CAMPAIGN_ZONE":3,"0_0COMPLETE":1,"0_1COMPLETE":1,"0_2COMPLETE":1,"0_3COMPLETE":1,"0_4COMPLETE":1,"1_0COMPLETE":1,"1_1COMPLETE":1,"1_2COMPLETE":1,"1_3COMPLETE":1,"1_4COMPLETE":1}}'
scripts=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$scripts"' EXIT
{ cat docs/castle-script.txt; echo '40.0 drag 1000 420 420 420 0.8'; } >"$scripts/north.txt"
{ head -n 8 docs/castle-loss-script.txt | sed 's/Location3_4/Location3_1/'; cat <<'SCRIPT'
7.0 click "TrainButton1"
7.3 click "TrainButton1"
7.6 click "TrainButton1"
7.9 click "TrainButton2"
8.2 click "TrainButton5"
8.5 click "TrainButton5"
20.0 click "Attack"
30.0 drag 1000 420 520 420 0.8
SCRIPT
} >"$scripts/hell.txt"
{ head -n 9 docs/castle-script.txt; echo '12.0 click "Surrender"'; } >"$scripts/defeat.txt"
castle_shot castle-northumbria "${NORTH_AT:-52}" "$scripts/north.txt" "$won00"
castle_shot castle-hell "${HELL_AT:-44}" "$scripts/hell.txt" "$hell"
castle_shot castle-victory "${CASTLE_VICTORY_AT:-106}" "$scripts/north.txt" "$won00"
castle_shot castle-defeat 14 "$scripts/defeat.txt" "$won00"
