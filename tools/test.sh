#!/usr/bin/env bash
# Runs every test project, then the windowed smoke check and the key acceptance under Xvfb, and ends with one line
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

export ALSA_CONFIG_PATH="$PWD/tools/alsa-null.conf"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
results="$(mktemp -d)"
# Screenshots of the browser tests go beside the results unless a folder is given.
export EMILIA_SHOTS="${EMILIA_SHOTS:-$results}"
passed=0
failed=0

if ! dotnet build EmiliasAscent.slnx -c Release --nologo -v q; then
  echo "0 passed, 1 failed"
  exit 1
fi

# Throwaway PostgreSQL and Redis servers on loopback for the ranking server's tests; stopped and removed on exit.
pg_dir="$(mktemp -d)"
redis_dir="$(mktemp -d)"
trap 'bash tools/test-postgres.sh stop "$pg_dir"; bash tools/test-redis.sh stop "$redis_dir"' EXIT
if EMILIA_TEST_POSTGRES="$(bash tools/test-postgres.sh start "$pg_dir")"; then
  export EMILIA_TEST_POSTGRES
else
  echo "PostgreSQL did not start; the ranking server's PostgreSQL tests will fail."
fi
if EMILIA_TEST_REDIS="$(bash tools/test-redis.sh start "$redis_dir")"; then
  export EMILIA_TEST_REDIS
else
  echo "Redis did not start; the ranking server's Redis tests will fail."
fi

for project in tests/*/*.csproj; do
  name="$(basename "$project" .csproj)"
  dotnet test "$project" -c Release --no-build --nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
    | grep -vE "^\s*$" | tail -n 40
  trx="$results/$name.trx"
  if [ -f "$trx" ]; then
    p=$(grep -o 'passed="[0-9]*"' "$trx" | head -1 | grep -o '[0-9]*')
    f=$(grep -o 'failed="[0-9]*"' "$trx" | head -1 | grep -o '[0-9]*')
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
  else
    echo "$name produced no results"
    failed=$((failed + 1))
  fi
done

# The game opens its window under a virtual display on the title, which signs the player in with the ranking
# server; it renders the title's menu and saves a screenshot that is not blank.
shot="$results/smoke.png"
data="$(mktemp -d)"
if EMILIA_DATA_DIR="$data" xvfb-run -a -s "-screen 0 1024x1024x24" \
     dotnet src/Game/bin/Release/net10.0/EmiliasAscent.dll --frames 480 --screenshot "$shot" >"$results/smoke.log" 2>&1 \
   && [ -s "$shot" ] && [ "$(stat -c %s "$shot")" -gt 2000 ] \
   && grep -Eq "GetUserInfo: response=|UpdateUserName: id=" "$results/smoke.log"; then
  echo "smoke: title rendered and signed in ($shot)"
  passed=$((passed + 1))
else
  echo "smoke: the windowed run failed:"
  tail -n 20 "$results/smoke.log"
  failed=$((failed + 1))
fi
rm -rf "$data"

# Real key events (xdotool) against the game's window on a virtual display of its own: the controls window,
# a launch by keyboard, the pause with Esc, fullscreen; its screenshots stay beside the results.
if bash tools/accept-keys.sh "$results/keys" >"$results/keys.log" 2>&1; then
  echo "keys: $(tail -n 1 "$results/keys.log") ($results/keys)"
  passed=$((passed + 1))
else
  echo "keys: the key acceptance failed:"
  tail -n 20 "$results/keys.log"
  failed=$((failed + 1))
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
