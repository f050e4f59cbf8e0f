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

# Every synthesized clip as a WAV file, for listening.
dotnet src/Stickmen.App/bin/Release/net10.0/Stickmen.dll --dump-sounds "$out/sounds" >"$out/dump.log" 2>&1 || fail "--dump-sounds failed"
[ "$(ls "$out/sounds"/*.wav | wc -l)" -ge 20 ] || fail "--dump-sounds wrote too few files"
[ -s "$out/sounds/music-loop.wav" ] || fail "--dump-sounds wrote no music loop"
echo "e2e: PASS (sandbox, battle, first person, sound, $(ls "$out/sounds"/*.wav | wc -l) clips dumped)"
