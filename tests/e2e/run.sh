#!/usr/bin/env bash
# End-to-end check in a real window: start the game under Xvfb on the sandbox, press its button
# with the real X pointer, take a screenshot, and check both the picture and the log.
set -euo pipefail
cd "$(dirname "$0")/../.."

out="${E2E_OUT:-$(mktemp -d /tmp/stickmen-e2e.XXXXXX)}"
mkdir -p "$out"
data="$out/data"
display_num="${E2E_DISPLAY:-97}"
export DISPLAY=":$display_num"

cleanup() {
  [ -n "${game_pid:-}" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${mounted_small:-}" ] && umount "$mounted_small" 2>/dev/null || true
  wait 2>/dev/null || true
}
trap cleanup EXIT

fail() { echo "e2e: FAIL: $*"; echo "--- game log ---"; tail -n 40 "$out/game.log" 2>/dev/null || true; exit 1; }

echo "e2e: building"
dotnet build src/Stickmen.App -c Release -v quiet -nologo >/dev/null

Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
xdpyinfo >/dev/null 2>&1 || fail "Xvfb did not start on $DISPLAY"

dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --scene Sandbox --data-dir "$data" --seconds 20 --seed 3 \
  --screenshot "$out/last-frame.png" >"$out/game.log" 2>&1 &
game_pid=$!

wid=$(timeout 20 xdotool search --sync --onlyvisible --name '^Stickmen$' | head -n 1) || fail "no game window appeared"
sleep 2
# The button sits at the bottom centre: x 640, y 720 - 70 in the 1280x720 window.
xdotool mousemove --window "$wid" 640 650 mousedown 1 sleep 0.15 mouseup 1
sleep 1
import -window root "$out/sandbox.png"

for _ in $(seq 1 40); do grep -q "Sandbox button pressed" "$out/game.log" && break; sleep 0.25; done
grep -q "Sandbox button pressed" "$out/game.log" || fail "the log lacks \"Sandbox button pressed\""

colours=$(convert "$out/sandbox.png" -format '%k' info:)
[ "$colours" -gt 200 ] || fail "the screenshot looks blank ($colours colours)"

kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""
echo "e2e: sandbox ok (screenshot $out/sandbox.png, $colours colours)"

# A whole formation battle in the window, driven by the scripted input (same path as the pointer).
battle_data="$out/battle-data"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --scene Game --data-dir "$battle_data" --seed 4 \
  --script docs/battle-script.txt --seconds 40 --screenshot "$out/battle.png" >"$out/battle.log" 2>&1 \
  || { cp "$out/battle.log" "$out/game.log"; fail "the battle run failed"; }
cp "$out/battle.log" "$out/game.log"
grep -q "CharacterManager spawn unit 1" "$out/battle.log" || fail "no unit was placed"
grep -q "Victory: level 2 next" "$out/battle.log" || fail "the level-1 battle was not won"
grep -q '"LEVEL": 2' "$battle_data/settings.json" || fail "LEVEL 2 was not stored"
[ "$(grep -c 'Scene "Game" loaded' "$out/battle.log")" -ge 2 ] || fail "the battle scene did not reload"
colours=$(convert "$out/battle.png" -format '%k' info:)
[ "$colours" -gt 200 ] || fail "the battle screenshot looks blank ($colours colours)"
# The camera frames the fight: the first clash, projected by the game itself, in the middle third.
clash=$(grep -m1 -o 'First clash at world .*' "$out/battle.log") || fail "the log names no first clash"
read -r cx cw < <(echo "$clash" | sed -E 's/.*screen \(([-0-9]+), [-0-9]+\) of ([0-9]+)x[0-9]+.*/\1 \2/')
[ "$cx" -gt $((cw / 3)) ] && [ "$cx" -lt $((cw * 2 / 3)) ] || fail "the first clash is outside the middle third: $clash"
echo "e2e: battle ok (won in a window, $clash, screenshot $out/battle.png)"

# First person in the window: pistol mode, a turn towards the enemy, shots until a kill, back.
fps_data="$out/fps-data"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --scene Game --data-dir "$fps_data" --seed 4 \
  --script docs/first-person-script.txt --seconds 12.5 --screenshot "$out/first-person.png" >"$out/fps.log" 2>&1 \
  || { cp "$out/fps.log" "$out/game.log"; fail "the first-person run failed"; }
cp "$out/fps.log" "$out/game.log"
grep -q "OnButtonPremiumMode PistolMode" "$out/fps.log" || fail "pistol mode was not entered"
grep -q "FPS weapon Pistol" "$out/fps.log" || fail "the body got no pistol"
kill_line=$(grep -m1 -o 'FPS kill .*' "$out/fps.log") || fail "no enemy was shot dead in first person"
grep -q "Back to the spectator view" "$out/fps.log" || fail "the Back button did not return to the spectator view"
if grep -qi "exception" "$out/fps.log"; then fail "an exception was logged in first person"; fi
echo "e2e: first person ok ($kill_line, back to the spectator view)"

# The campaign from the main menu: page through the four zones, choose "0_0" and start it.
map_data="$out/map-data"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --data-dir "$map_data" --seed 5 \
  --script docs/map-script.txt --seconds 9.8 --screenshot "$out/map-battle.png" >"$out/map.log" 2>&1 \
  || { cp "$out/map.log" "$out/game.log"; fail "the campaign run failed"; }
cp "$out/map.log" "$out/game.log"
grep -q 'Scene "MainMenu" loaded' "$out/map.log" || fail "the game did not open on the main menu"
grep -q 'Scene "Map" loaded' "$out/map.log" || fail "Campaign did not open the map"
for z in "1 (The Levant)" "2 (Alpha Centauri)" "3 (Hell)"; do
  grep -q "Map shows zone $z" "$out/map.log" || fail "paging never showed zone $z"
done
[ "$(grep -c 'Map shows zone 0 (Northumbria)' "$out/map.log")" -ge 2 ] || fail "paging did not wrap round to Northumbria"
grep -q "MapScreenController OnButtonStartMission" "$out/map.log" || fail "the mission was not started"
grep -q "loading the battle for location 0_0, zone 0, index 0" "$out/map.log" || fail "the battle was not handed location 0_0 in zone 0"
grep -q 'Scene "Game" loaded' "$out/map.log" || fail "the battle scene did not load from the map"
grep -q '"CAMPAIGN_ZONE": 0' "$map_data/settings.json" || fail "the campaign zone was not stored"
if grep -q '"LEVEL"' "$map_data/settings.json"; then fail "a campaign mission wrote the formation level"; fi
if grep -qi "exception" "$out/map.log"; then fail "an exception was logged on the campaign run"; fi
echo "e2e: campaign ok (main menu, four zones, 0_0 started)"

# The castle battle of "0_1", won in a real window from the map's start button ("0_0" already won
# in the data folder): a miner, five soldiers, the attack; the location is stored as completed and
# the map comes back. A screenshot mid-battle must show the battle, not a blank window.
castle_data="$out/castle-data"
mkdir -p "$castle_data"
printf '{"ints":{"0_0COMPLETE":1}}' >"$castle_data/settings.json"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --data-dir "$castle_data" --seed 5 \
  --script docs/castle-script.txt --seconds 125 >"$out/castle.log" 2>&1 &
game_pid=$!
sleep "${CASTLE_SHOT_AT:-40}"
import -window root "$out/castle.png"
wait "$game_pid" || { cp "$out/castle.log" "$out/game.log"; fail "the castle battle run failed"; }
game_pid=""
cp "$out/castle.log" "$out/game.log"
grep -q "loading the battle for location 0_1, zone 0, index 1" "$out/castle.log" || fail "the map did not start 0_1"
grep -q "CharacterManager spawn unit 0" "$out/castle.log" || fail "no gold miner was trained"
grep -q "CharacterManager spawn unit 1" "$out/castle.log" || fail "no soldier was trained"
grep -q "Castle battle won after" "$out/castle.log" || fail "the castle battle was not won"
[ "$(grep -c 'Scene "Map" loaded' "$out/castle.log")" -ge 2 ] || fail "the map did not come back after the win"
grep -q '"0_1COMPLETE": 1' "$castle_data/settings.json" || fail "0_1 was not stored as completed"
if grep -qi "exception\|\[error\]" "$out/castle.log"; then fail "an error was logged in the castle battle"; fi
colours=$(convert "$out/castle.png" -format '%k' info:)
[ "$colours" -gt 200 ] || fail "the castle battle screenshot looks blank ($colours colours)"
echo "e2e: castle battle ok (0_1 won in a window from the map, $(grep -o 'Castle battle won after [0-9.]* s' "$out/castle.log"), screenshot $out/castle.png)"

# The same castle battle lost, headless: "3_4" started from the map with nothing trained.
loss_data="$out/castle-loss-data"
mkdir -p "$loss_data"
completed=""
for z in 0 1 2; do for l in 0 1 2 3 4 5; do completed="$completed\"${z}_${l}COMPLETE\":1,"; done; done
printf '{"ints":{%s"3_0COMPLETE":1,"3_1COMPLETE":1,"3_2COMPLETE":1,"3_3COMPLETE":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED1":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED2":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED3":1,"CAMPAIGN_ZONE":3}}' \
  "$completed" >"$loss_data/settings.json"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --headless --data-dir "$loss_data" --seed 5 \
  --script docs/castle-loss-script.txt --seconds 200 >"$out/castle-loss.log" 2>&1 \
  || { cp "$out/castle-loss.log" "$out/game.log"; fail "the lost castle battle run failed"; }
cp "$out/castle-loss.log" "$out/game.log"
grep -q "A.I. Attack~!!" "$out/castle-loss.log" || fail "the opponent never attacked"
grep -q "Castle battle lost after" "$out/castle-loss.log" || fail "the player's castle did not fall"
[ "$(grep -c 'Scene "Map" loaded' "$out/castle-loss.log")" -ge 2 ] || fail "the map did not come back after the loss"
if grep -q '"3_4COMPLETE"' "$loss_data/settings.json"; then fail "a lost battle stored 3_4 as completed"; fi
echo "e2e: castle loss ok ($(grep -o 'Castle battle lost after [0-9.]* s' "$out/castle-loss.log"), headless)"

# The first mission's tutorial from the map, on a first run, to the attack order, with selection
# mode and a move order on the way.
tut_data="$out/tutorial-data"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --data-dir "$tut_data" --seed 5 \
  --script docs/tutorial-script.txt --seconds 54 --screenshot "$out/tutorial.png" >"$out/tutorial.log" 2>&1 \
  || { cp "$out/tutorial.log" "$out/game.log"; fail "the tutorial run failed"; }
cp "$out/tutorial.log" "$out/game.log"
grep -q "loading the battle for location 0_0, zone 0, index 0" "$out/tutorial.log" || fail "the first mission was not started from the map"
prev=0
for step in "Tutorial started" "Tutorial step: swipe" "Tutorial: the enemy castle reached" "Tutorial step: gold miners" \
            "Tutorial step: soldiers" "Tutorial step: attack order" "Selection mode on" "Selection rectangle:" \
            "Selection mode off" "Tutorial finished"; do
  line=$(grep -n -m1 "$step" "$out/tutorial.log" | cut -d: -f1)
  [ -n "$line" ] || fail "the tutorial log lacks \"$step\""
  [ "$line" -gt "$prev" ] || fail "\"$step\" came out of order"
  prev=$line
done
[ "$(grep -c 'CharacterManager spawn unit 0' "$out/tutorial.log")" -eq 2 ] || fail "not two gold miners trained"
[ "$(grep -c 'CharacterManager spawn unit 1' "$out/tutorial.log")" -eq 3 ] || fail "not three soldiers trained"
grep -q "Selection rectangle: [1-9]" "$out/tutorial.log" || fail "the selection rectangle caught no unit"
if grep -qi "exception" "$out/tutorial.log"; then fail "an exception was logged in the tutorial"; fi
echo "e2e: tutorial ok (swipe, 2 miners, 3 soldiers, selection and a move order, attack order)"

# Sound on: an ALSA null sink stands in for a sound card, so the real audio path runs. Archers
# behind knights; a screenshot mid-fight shows arrows in flight.
sound_home="$out/sound-home"
mkdir -p "$sound_home"
echo 'pcm.!default { type null }' >"$sound_home/.asoundrc"
HOME="$sound_home" dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --scene Game --data-dir "$out/sound-data" --seed 4 \
  --script docs/archers-script.txt --seconds 14 >"$out/sound.log" 2>&1 &
game_pid=$!
sleep "${ARROWS_AT:-9}"
import -window root "$out/arrows.png"
wait "$game_pid" || { cp "$out/sound.log" "$out/game.log"; fail "the run with sound failed"; }
game_pid=""
cp "$out/sound.log" "$out/game.log"
grep -q "Audio device ready" "$out/sound.log" || fail "the audio device did not open on the null sink"
grep -q "CharacterManager spawn unit" "$out/sound.log" || fail "no battle was played with sound on"
if grep -qi "exception" "$out/sound.log"; then fail "an exception was logged with sound on"; fi
colours=$(convert "$out/arrows.png" -format '%k' info:)
[ "$colours" -gt 200 ] || fail "the arrows screenshot looks blank ($colours colours)"
echo "e2e: sound ok (screenshot $out/arrows.png)"

# A display that is set but has no server behind it: a clear message and exit 1, not a crash in
# the native window layer. :99 as a user would type it, unless some server answers there; then
# the first number of a few that is certainly dead.
dead=""
for n in 99 189 199 209; do
  if ! DISPLAY=":$n" xdpyinfo >/dev/null 2>&1 && [ ! -e "/tmp/.X11-unix/X$n" ]; then dead=$n; break; fi
done
[ -n "$dead" ] || fail "no dead display number found to try"
set +e
DISPLAY=":$dead" timeout 60 dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --scene Game --data-dir "$out/nodisplay-data" \
  --seconds 5 >"$out/nodisplay.log" 2>&1
code=$?
set -e
cp "$out/nodisplay.log" "$out/game.log"
[ "$code" -eq 1 ] || fail "DISPLAY=:$dead exited with $code, not 1"
grep -q "No display: DISPLAY \":$dead\" cannot be opened" "$out/nodisplay.log" || fail "DISPLAY=:$dead gave no clear message"
echo "e2e: dead display ok (DISPLAY=:$dead: exit 1, \"No display\")"

# A 64 KB tmpfs as the data folder, nearly full: five battles, and the settings from before stay whole.
small="$out/small-disk"
mkdir -p "$small"
if mount -t tmpfs -o size=64k tmpfs "$small" 2>/dev/null; then
  mounted_small="$small"
  printf '{"ints":{"LEVEL":1,"PLAYER_COLOR":3,"PLAYER_COLOR_SET":1},"floats":{"volume":0.5},"strings":{"note":"kept"}}' >"$small/settings.json"
  head -c 40000 /dev/zero >"$small/filler"
  for run in 1 2 3 4 5; do
    dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --headless --scene Game --data-dir "$small" --seed 4 \
      --script docs/battle-script.txt --seconds 40 >"$out/small-$run.log" 2>&1 \
      || { cp "$out/small-$run.log" "$out/game.log"; umount "$small"; fail "battle $run on the full disk failed"; }
    grep -qE "Victory|Defeat" "$out/small-$run.log" || { cp "$out/small-$run.log" "$out/game.log"; umount "$small"; fail "battle $run on the full disk was not played"; }
  done
  cat "$out"/small-*.log >"$out/game.log"
  grep -q "cannot be written" "$out/game.log" || { umount "$small"; fail "the disk never filled up"; }
  grep -q '"PLAYER_COLOR": 3' "$small/settings.json" && grep -q '"note": "kept"' "$small/settings.json" && grep -q '"LEVEL": ' "$small/settings.json" \
    || { cat "$small/settings.json"; umount "$small"; fail "the settings from before the full disk were lost"; }
  ls "$small" | grep -q '\.tmp$' && { umount "$small"; fail "a temporary settings file was left on the full disk"; }
  rm -f "$small/filler"
  dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --headless --scene Game --data-dir "$small" --frames 2 >"$out/small-check.log" 2>&1
  grep -q "Settings file" "$out/small-check.log" && { cp "$out/small-check.log" "$out/game.log"; umount "$small"; fail "the settings file was damaged on the full disk"; }
  umount "$small"
  mounted_small=""
  echo "e2e: full disk ok (five battles on a 64 KB tmpfs, settings intact)"
else
  echo "e2e: full-disk check skipped: mounting a tmpfs is not allowed here"
fi

# A first run from a fresh data folder: the consent screen (accept), the main menu, the colour
# choice and a won battle; then a second run that passes the consent screen straight to the menu,
# and a run that turns the volume down in the settings menu and finds it stored.
first_data="$out/first-data"
rm -rf "$first_data"  # a first run needs a fresh folder, also when E2E_OUT is reused
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --data-dir "$first_data" --seed 4 \
  --script docs/first-run-script.txt --seconds 40 >"$out/first.log" 2>&1 \
  || { cp "$out/first.log" "$out/game.log"; fail "the first run failed"; }
cp "$out/first.log" "$out/game.log"
grep -q 'Scene "Privacy" loaded' "$out/first.log" || fail "the game did not open on the consent screen"
for scene in MainMenu ColorSelect Game; do
  grep -q "Scene \"$scene\" loaded" "$out/first.log" || fail "the first run never reached $scene"
done
grep -q "Victory: level 2 next" "$out/first.log" || fail "the first run's battle was not won"
grep -q '"AGREED_START_POLICY": 1' "$first_data/settings.json" || fail "the accepted start policy was not stored"
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --data-dir "$first_data" --seed 4 \
  --script docs/volume-script.txt --seconds 4 --screenshot "$out/menu.png" >"$out/second.log" 2>&1 \
  || { cp "$out/second.log" "$out/game.log"; fail "the second run failed"; }
cp "$out/second.log" "$out/game.log"
[ "$(sed -n '/Scene "/{s/.*Scene "\([A-Za-z]*\)" loaded.*/\1/p}' "$out/second.log" | head -n 2 | tr '\n' ' ')" = "Privacy MainMenu " ] \
  || fail "the second run did not go straight from the consent screen to the main menu"
grep -q "Settings: volume 0.20" "$out/second.log" || fail "the volume bar was not pressed"
grep -Eq '"volume": 0\.2[0-9]*,?$' "$first_data/settings.json" || fail "the lowered volume was not stored"
grep -q "Window made again with anti-aliasing on" "$out/second.log" || fail "anti-aliasing did not make the window again"
if grep -q "unexpected error" "$out/second.log"; then fail "the game stopped on an error after the window was made again"; fi
colours=$(convert "$out/menu.png" -format '%k' info:)
[ "$colours" -gt 200 ] || fail "the main menu screenshot looks blank ($colours colours)"
echo "e2e: consent ok (accepted, menu, colour, battle won; straight to the menu next time; volume 0.2 stored; window made again for anti-aliasing)"

# Every synthesized clip as a WAV file, for listening.
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --dump-sounds "$out/sounds" >"$out/dump.log" 2>&1 || fail "--dump-sounds failed"
[ "$(ls "$out/sounds"/*.wav | wc -l)" -ge 20 ] || fail "--dump-sounds wrote too few files"
[ -s "$out/sounds/music-loop.wav" ] || fail "--dump-sounds wrote no music loop"
echo "e2e: PASS (sandbox, battle, first person, campaign, castle battle won and lost, tutorial, sound, dead display, full disk, consent, $(ls "$out/sounds"/*.wav | wc -l) clips dumped)"
