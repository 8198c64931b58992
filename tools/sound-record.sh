#!/usr/bin/env bash
# Records what the game's window plays, through a sound server's null sink, into a WAV file:
#   bash tools/sound-record.sh OUT.wav [game options...]
# e.g. bash tools/sound-record.sh ride.wav --play classic:1:2 --input ride.txt --until-result
# then: dotnet run -c Release --project tests/Flipside.Benchmarks -- sound-check ride.wav
# Needs pulseaudio, pulseaudio-utils and xvfb (Debian packages). The game runs from
# FLIPSIDE (default: the Release build of src/desktop) with a fresh data folder whose tutorial
# is done (DATA to use another), sounds and music on unless the data folder says otherwise.
set -euo pipefail
out=${1:?usage: sound-record.sh OUT.wav [game options...]}
shift
root=$(cd "$(dirname "$0")/.." && pwd)
game=${FLIPSIDE:-"dotnet $root/src/desktop/bin/Release/net10.0/flipside.dll"}
data=${DATA:-$(mktemp -d)}
[ -e "$data/prefs.json" ] || echo '{"demoHogaya":1}' > "$data/prefs.json"
rt=$(mktemp -d)
export XDG_RUNTIME_DIR=$rt PULSE_RUNTIME_PATH=$rt/pulse
pulseaudio --daemonize=yes --exit-idle-time=-1 -n --use-pid-file=yes \
  --load="module-native-protocol-unix" --load="module-null-sink sink_name=record rate=44100 channels=2" 2>/dev/null
trap 'pulseaudio --kill 2>/dev/null || true; rm -rf "$rt"' EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink record
parecord -d record.monitor --file-format=wav --rate=44100 --channels=1 "$out" &
rec=$!
# the recorder is running once its file grows
for _ in $(seq 100); do [ "$(stat -c %s "$out" 2>/dev/null || echo 0)" -gt 9000 ] && break; sleep 0.05; done
# shellcheck disable=SC2086
xvfb-run -a -s "-screen 0 1280x720x24" $game --data-dir "$data" "$@" || echo "the game exited with $?" >&2
sleep 0.5
kill "$rec"; wait "$rec" 2>/dev/null || true
echo "recorded $out"
