#!/usr/bin/env bash
# Idle CPU of the real app window: starts its own Xvfb, runs the app on a fresh data folder (home page, or the
# first-start tutorial with --tutorial), waits for start-up, then reads the process's CPU time over 5 s of idling.
# --stalled-network points the start-up address lookup at a loopback server that accepts and never answers, so a
# request stays in flight (as on a slow network) while the window idles.
# usage: bench/app-idle.sh [APP_DIR] [--tutorial] [--stalled-network]   (APP_DIR default src/Kivora/bin/Release/net10.0)
set -euo pipefail
cd "$(dirname "$0")/.."
app=src/Kivora/bin/Release/net10.0; tutorial=0; stalled=0
for a in "$@"; do case "$a" in --tutorial) tutorial=1 ;; --stalled-network) stalled=1 ;; *) app=$a ;; esac; done
data=$(mktemp -d); fifo=$(mktemp -u); mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 & xvfb=$!
read -r num <"$fifo"; rm -f "$fifo"
silent=""
cleanup() { kill "$xvfb" ${silent:+"$silent"} 2>/dev/null || true; rm -rf "$data"; }
trap cleanup EXIT
[ "$tutorial" = 1 ] || echo '{"__watchedTutorial":1}' > "$data/prefs.json"
echo_url="http://127.0.0.1:9/"
if [ "$stalled" = 1 ]; then
  python3 -c 'import socket,sys,time
s=socket.socket(); s.bind(("127.0.0.1",0)); s.listen(8); print(s.getsockname()[1], flush=True)
conns=[]
while True: conns.append(s.accept())' > "$data/port" & silent=$!
  for _ in $(seq 50); do [ -s "$data/port" ] && break; sleep 0.1; done
  echo_url="http://127.0.0.1:$(cat "$data/port")/"
fi
# The embedded services answer the lookup themselves: for the stalled case they stay off.
echo "{\"ipEchoUrl\": \"$echo_url\", \"requestTimeoutSeconds\": 60, \"startEmbeddedServices\": $([ "$stalled" = 1 ] && echo false || echo true)}" > "$data/settings.json"
DISPLAY=":$num" SDL_VIDEO_DRIVER=x11 "$app/Kivora" --data "$data" >/dev/null 2>&1 & pid=$!
sleep 8
tck=$(getconf CLK_TCK)
a=$(awk '{print $14+$15}' "/proc/$pid/stat"); sleep 5; b=$(awk '{print $14+$15}' "/proc/$pid/stat")
awk -v a="$a" -v b="$b" -v t="$tck" 'BEGIN { printf "idle window: %.3f s CPU in 5 s\n", (b-a)/t }'
kill -TERM "$pid"; wait "$pid" && echo "SIGTERM: exit 0" || echo "SIGTERM: exit $?"
