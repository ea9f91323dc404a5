#!/usr/bin/env bash
# The live show under a flood: the real game (Release, in a window under xvfb-run) connected through
# its stream panel to the rehearsal relay flooding LIKES like messages and GIFTS gift messages a
# second for SECONDS seconds. Prints what the relay sent and what the game counted (every like and
# every gift unit must arrive), the game's resident memory every 5 s, and how long the panel takes
# to show a click during the flood and to disconnect after it. With TWITCH above 0 the game also
# follows the relay's Twitch-like chat flooding TWITCH chat lines a second, and the chat lines the
# relay sent are set against those the game counted.
#   bench/live-flood/run.sh [LIKES] [GIFTS] [SECONDS] [TWITCH]      (defaults 5000 200 60 0)
set -euo pipefail
LIKES=${1:-5000}; GIFTS=${2:-200}; SECONDS_=${3:-60}; TWITCH=${4:-0}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
OUT=$(mktemp -d /tmp/barrel-deck-flood-XXXXXX)
echo "flood: $LIKES likes and $GIFTS gift messages a second for $SECONDS_ s, $TWITCH Twitch chat lines a second; files in $OUT"
dotnet build -c Release "$ROOT/src/Game" -v q -nologo > "$OUT/build.txt"
dotnet build -c Release "$ROOT/tools/LiveRelay" -v q -nologo >> "$OUT/build.txt"
GAME_DLL="$ROOT/src/Game/bin/Release/net10.0/BarrelDeck.dll"
RELAY_DLL="$ROOT/tools/LiveRelay/bin/Release/net10.0/BarrelDeck.LiveRelay.dll"

TWITCH_ARGS=(); [ "$TWITCH" -gt 0 ] && TWITCH_ARGS=(--twitch-flood "$TWITCH")
dotnet "$RELAY_DLL" --port 0 --flood "likes=$LIKES,gifts=$GIFTS" --seconds "$SECONDS_" --seed 7 "${TWITCH_ARGS[@]}" < /dev/null > "$OUT/relay.txt" 2>&1 &
RELAY=$!
trap 'kill $RELAY 2>/dev/null || true' EXIT
for i in $(seq 1 300); do grep -q "listening on" "$OUT/relay.txt" && break; sleep 0.1; done
PORT=$(sed -n 's/.*listening on ws:\/\/127\.0\.0\.1:\([0-9]*\)\/.*/\1/p' "$OUT/relay.txt" | head -1)
[ -n "$PORT" ] || { echo "the relay did not start:"; cat "$OUT/relay.txt"; exit 1; }

cat > "$OUT/session.sh" <<SESSION
set -u
LOG="$OUT/barrel-deck.log"
click() { xdotool mousemove \$1 \$2 mousedown 1; sleep 0.08; xdotool mouseup 1; }
wait_log() { for i in \$(seq 1 \$(( \${2:-20} * 50 ))); do grep -q -- "\$1" "\$LOG" 2>/dev/null && return 0; sleep 0.02; done; echo "timed out waiting for: \$1"; return 1; }
now() { date +%s.%N; }
dotnet "$GAME_DLL" > "$OUT/game.out" 2>&1 &
GAME=\$!
for i in \$(seq 1 300); do WIN=\$(xdotool search --onlyvisible --name '^Barrel Deck\$' 2>/dev/null | head -1); [ -n "\$WIN" ] && break; sleep 0.1; done
wait_log 'window ' 30
# The game's first 5-s period of frame times holds its start; the flood's first seconds get their own.
wait_log 'frame times:' 30
# On the main menu, where the live effects go on as in a game (a game would soon be over under a
# flood of barbells, and the panel is reached from the menu or a paused game).
click 350 626; sleep 0.5                      # LIVE
click 640 293; sleep 0.2; xdotool type --delay 30 flood
click 545 496                                 # Connect to stream
wait_log 'live: connected to flood' 30
if [ $TWITCH -gt 0 ]; then
  click 500 636; sleep 0.2; xdotool type --delay 30 flood
  sleep 0.5                                   # the last letter in before the click takes the focus
  click 812 636                               # Follow on Twitch
  wait_log 'twitch: following #' 30
fi
sleep 0.3; click 940 156                      # close the panel
START=\$(now)
rss() { awk '/VmRSS/ {print \$2}' /proc/\$GAME/status; }
echo "t=0 rss_kb=\$(rss)" > "$OUT/memory.txt"
for s in \$(seq 5 5 $SECONDS_); do
  sleep 5; echo "t=\$s rss_kb=\$(rss)" >> "$OUT/memory.txt"
  if [ \$s -eq 30 ]; then
    # The panel during the flood: from the click on LIVE to the panel's parchment on screen (where the
    # menu shows the sea).
    T0=\$(now); click 350 626
    for i in \$(seq 1 300); do import -window root -crop 40x20+620+320 "$OUT/probe.png" 2>/dev/null; \
      [ "\$(convert "$OUT/probe.png" -format '%[fx:mean.r>0.8 && mean.g>0.7 ? 1 : 0]' info:)" = 1 ] && break; done
    echo "panel shown \$(echo "\$(now) - \$T0" | bc) s after the clicks" >> "$OUT/panel.txt"
    import -window root "$OUT/panel-during-flood-1.png"; sleep 1; import -window root "$OUT/panel-during-flood-2.png"
    click 940 156
  fi
done
grep -q "flood over" "$OUT/relay.txt" || sleep 5
for i in \$(seq 1 60); do grep -q "flood over" "$OUT/relay.txt" && break; sleep 1; done
if [ $TWITCH -gt 0 ]; then for i in \$(seq 1 60); do grep -q "twitch flood over" "$OUT/relay.txt" && break; sleep 1; done; fi
sleep 10                                      # let the game drain what is queued
echo "t=end rss_kb=\$(rss)" >> "$OUT/memory.txt"
click 350 626; sleep 0.5
T0=\$(now); click 545 496                     # Disconnect
wait_log 'live: since connecting:' 30
if [ $TWITCH -gt 0 ]; then click 812 636; wait_log 'twitch: since joining:' 30; fi
echo "disconnected \$(echo "\$(now) - \$T0" | bc) s after the click" >> "$OUT/panel.txt"
import -window root "$OUT/panel-after.png"
kill \$GAME; wait \$GAME 2>/dev/null
SESSION
BARREL_DECK_STATE_DIR="$OUT" BARREL_DECK_CONFIG_DIR="$OUT/config" ALSOFT_DRIVERS=null \
BARREL_DECK_RELAY="ws://127.0.0.1:$PORT/live?host={host}" BARREL_DECK_TWITCH_CHAT="ws://127.0.0.1:$PORT/twitch" \
  xvfb-run -a -s "-screen 0 1280x720x24" bash "$OUT/session.sh" || true

echo "relay:  $(grep -v 'twitch flood over' "$OUT/relay.txt" | grep 'flood over' | sed 's/.*flood over/flood over/')"
if [ "$TWITCH" -gt 0 ]; then
  echo "relay:  $(grep 'twitch flood over' "$OUT/relay.txt" | sed 's/.*twitch flood over/twitch flood over/')"
  echo "game:   $(grep -o 'twitch: since joining:.*' "$OUT/barrel-deck.log" | tail -1)"
fi
echo "game:   $(grep -o 'live: since connecting:.*' "$OUT/barrel-deck.log")"
cat "$OUT/panel.txt"
echo "memory (resident, kB):"; cat "$OUT/memory.txt"
echo "frame times (every 5 s, from the game's log):"; grep -o 'frame times:.*' "$OUT/barrel-deck.log" || true
