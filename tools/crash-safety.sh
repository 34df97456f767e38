#!/bin/bash
# Crash-safety runs against a built game: kill -9 of the store loop, kills during startup recovery, kills while
# the start writes settings, and copies of the save folder taken while stores run. Each run prints what it found.
#   tools/crash-safety.sh [kill N] [recover N] [settings N] [torn N]     (default: all four, 100 each)
# JUYI names the program (default: the Release build beside the sources).
set -u
JUYI=${JUYI:-"dotnet $(dirname "$0")/../src/game/bin/Release/net10.0/linux-x64/juyi.dll"}
W=$(mktemp -d -t juyi-crash-XXXX); trap 'rm -rf "$W"' EXIT

# The six lines of `juyi saves` must name one year: one whole store.
one_store() { local y; y=$(echo "$1" | sed -E 's/^存档.：([0-9]+)年.*/\1/' | sort -u)
  [ "$(echo "$1" | wc -l)" = 6 ] && [ "$(echo "$y" | wc -l)" = 1 ] && [[ "$y" =~ ^[0-9]+$ ]] && echo "$y"; }

soak_until() { rm -rf "$W/d" "$W/out"; $JUYI save-soak --data-dir "$W/d" > "$W/out" 2>/dev/null & SOAK=$!
  until [ -f "$W/out" ] && [ "$(wc -l < "$W/out")" -ge "$1" ]; do sleep 0.01; done; }

kill_runs() { local bad=0 i last y
  for i in $(seq "$1"); do
    soak_until 1; sleep 0.0$((RANDOM % 60)); kill -9 $SOAK; wait $SOAK 2>/dev/null
    last=$(tail -1 "$W/out"); y=$(one_store "$($JUYI saves --data-dir "$W/d" 2>/dev/null)")
    if [ -z "$y" ] || [ "$y" -lt "$last" ] || [ "$y" -gt $((last + 1)) ]; then bad=$((bad + 1)); fi
  done; echo "kill runs: $1, lost or mixed: $bad"; }

recover_runs() { local bad=0 i f t g
  for i in $(seq "$1"); do
    soak_until 3; kill $SOAK; wait $SOAK 2>/dev/null
    # Damage to the save's own bytes, size and time kept (a kill may leave the backup a second name of the file).
    f="$W/d/kvor/存档.txt"; t=$(stat -c %y "$f"); cp --preserve=timestamps "$f" "$f.x"
    printf '\x00' | dd of="$f.x" bs=1 seek=200 conv=notrunc 2>/dev/null; touch -d "$t" "$f.x"; mv "$f.x" "$f"
    $JUYI --headless --no-login --data-dir "$W/d" > /dev/null 2>&1 & g=$!
    sleep 0.$((RANDOM % 10))$((RANDOM % 10)); kill -9 $g 2>/dev/null; wait $g 2>/dev/null
    [ -n "$(one_store "$($JUYI saves --data-dir "$W/d" 2>/dev/null)")" ] || bad=$((bad + 1))
  done; echo "recovery kills: $1, lost or mixed: $bad"; }

settings_runs() { local bad=0 i g; rm -rf "$W/s"; mkdir -p "$W/s"
  printf '{"floats":{"音乐":0.25},"ints":{"解锁存档数量":3}}' > "$W/s/settings.json"
  for i in $(seq "$1"); do
    $JUYI --headless --no-login --data-dir "$W/s" --set "宽度缩放=$i" > /dev/null 2>&1 & g=$!
    sleep 0.$((RANDOM % 10))$((RANDOM % 10)); kill -9 $g 2>/dev/null; wait $g 2>/dev/null
    python3 -c "import json,sys; d=json.load(open('$W/s/settings.json')); sys.exit(d['ints']['解锁存档数量']!=3 or d['floats']['音乐']!=0.25)" \
      2>/dev/null && ! ls "$W/s" | grep -q unreadable || bad=$((bad + 1))
  done; echo "settings kills: $1, lost or reset: $bad"; }

torn_runs() { local bad=0 i; soak_until 1
  for i in $(seq "$1"); do
    sleep 0.0$((RANDOM % 30)); rm -rf "$W/c"; mkdir -p "$W/c"; cp -r "$W/d/kvor" "$W/c/" 2>/dev/null
    [ -n "$(one_store "$($JUYI saves --data-dir "$W/c" 2>/dev/null)")" ] || bad=$((bad + 1))
  done; kill -9 $SOAK; wait $SOAK 2>/dev/null; echo "torn copies: $1, lost or mixed: $bad"; }

[ $# -eq 0 ] && set -- kill 100 recover 100 settings 100 torn 100
while [ $# -ge 2 ]; do "${1}_runs" "$2"; shift 2; done
