#!/usr/bin/env bash
# A throwaway Redis server for tests, on a loopback port, keeping nothing on disk.
#   test-redis.sh start DIR [PORT]   starts the server (on a free port unless PORT is given) and prints its address
#   test-redis.sh stop DIR           stops the server and removes DIR
set -euo pipefail
action="$1"
dir="$2"
if ! command -v redis-server >/dev/null; then echo "Redis is not installed (Debian package redis-server)." >&2; exit 1; fi

case "$action" in
  start)
    port="${3:-}"
    if [ -z "$port" ]; then
      port=56379
      while (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done
    fi
    mkdir -p "$dir"
    redis-server --bind 127.0.0.1 --port "$port" --save '' --appendonly no --dir "$dir" \
      --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/server.log" >/dev/null
    for _ in $(seq 100); do
      if redis-cli -h 127.0.0.1 -p "$port" ping 2>/dev/null | grep -q PONG; then
        echo "127.0.0.1:$port"
        exit 0
      fi
      sleep 0.1
    done
    cat "$dir/server.log" >&2
    exit 1
    ;;
  stop)
    if [ -f "$dir/redis.pid" ]; then
      pid="$(cat "$dir/redis.pid")"
      kill "$pid" 2>/dev/null || true
      for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start DIR [PORT] | stop DIR" >&2
    exit 2
    ;;
esac
