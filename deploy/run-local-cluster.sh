#!/usr/bin/env bash
# A throwaway LunchLine cluster on this machine: one PostgreSQL, one Redis (with a password), three
# servers and HAProxy in front. Run from the repository root; Ctrl-C (or the end of the load) stops all.
#   deploy/run-local-cluster.sh          # start, print the load command, wait for Ctrl-C
#   deploy/run-local-cluster.sh --load   # start, run the load tool through the balancer, stop
# Ports: PG_PORT (55464), REDIS_PORT (56464), servers 5181-5183, balancer 5180, HAProxy stats 5189.
set -euo pipefail

PG_PORT=${PG_PORT:-55464}
REDIS_PORT=${REDIS_PORT:-56464}
APP_ID=${APP_ID:-5b1f0c2e-7a3d-41ef-9c1a-2d4e6f8a0b1c-3e5f}
run=$(mktemp -d /tmp/lunchline-cluster.XXXXXX); chmod 755 "$run"   # PostgreSQL runs as postgres and must reach its folder
pids=()

stop() {
    for pid in "${pids[@]}"; do kill -- "-$pid" 2>/dev/null || true; done
    [ -f "$run/redis.pid" ] && kill "$(cat "$run/redis.pid")" 2>/dev/null || true
    [ -d "$run/pg/data" ] && runuser -u postgres -- "$PGBIN/pg_ctl" -D "$run/pg/data" -m fast stop >/dev/null || true
    echo "stopped; logs in $run"
}
trap stop EXIT

# Secrets come from the environment (or are made here) and go on only through it, never into a file.
# Set LUNCHLINE_KEY yourself to load the cluster from another shell with the same key.
REDIS_PASSWORD=$(openssl rand -hex 16)
KEY=${LUNCHLINE_KEY:-$(openssl rand -hex 32)}

PGBIN=$(ls -d /usr/lib/postgresql/*/bin | tail -1)
mkdir -p "$run/pg" && chown postgres "$run/pg"
runuser -u postgres -- "$PGBIN/initdb" -D "$run/pg/data" -A trust -U postgres >/dev/null
runuser -u postgres -- "$PGBIN/pg_ctl" -D "$run/pg/data" -l "$run/pg/log" -w start \
    -o "-p $PG_PORT -k $run/pg -c listen_addresses=127.0.0.1 -c max_connections=300" >/dev/null
psql -h 127.0.0.1 -p "$PG_PORT" -U postgres -qc "create database lunchline"

# The password reaches redis-server on its standard input, never on its command line.
printf 'port %s\nbind 127.0.0.1\nsave ""\nappendonly no\ndaemonize yes\npidfile %s\nlogfile %s\nrequirepass %s\n' \
    "$REDIS_PORT" "$run/redis.pid" "$run/redis.log" "$REDIS_PASSWORD" | redis-server -
until REDISCLI_AUTH=$REDIS_PASSWORD redis-cli -p "$REDIS_PORT" ping 2>/dev/null | grep -q PONG; do sleep 0.2; done

export Store__Kind=postgres
export Store__ConnectionString="Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Database=lunchline;Maximum Pool Size=100"
export Ranks__Kind=redis
export Redis__Configuration="127.0.0.1:$REDIS_PORT,password=$REDIS_PASSWORD"
export Backend__AppId=$APP_ID
export Backend__SignatureKey=$KEY
# The servers count each player by the address HAProxy forwards; the load tool's players all come
# from this one address, so this run lifts the per-address limits (here and in HAProxy below, its
# request rate and its connections at once).
export Server__TrustedProxies=127.0.0.1
export RateLimits__PerAddressPerSecond=1000000 RateLimits__PerAddressBurst=1000000
# Simulated players call without pause, far above a person's pace.
export RateLimits__PerPlayerPerSecond=100000 RateLimits__PerPlayerBurst=100000

# Built once, so three `dotnet run` do not build over each other.
dotnet build -c Release -v q src/LunchLine.Server >/dev/null
dotnet build -c Release -v q bench/LunchLine.LoadTool >/dev/null
for n in 1 2 3; do
    setsid dotnet run -c Release --no-build --project src/LunchLine.Server -- --urls "http://127.0.0.1:518$n" \
        >"$run/server$n.log" 2>&1 &
    pids+=($!)
done
for n in 1 2 3; do
    until curl -sf "http://127.0.0.1:518$n/ready" >/dev/null; do sleep 0.5; done
done
LUNCHLINE_PER_ADDRESS_PER_10S=100000000 LUNCHLINE_PER_ADDRESS_CONNECTIONS=100000 setsid haproxy -f deploy/haproxy.cfg >"$run/haproxy.log" 2>&1 &
pids+=($!)
until curl -sf http://127.0.0.1:5180/ready >/dev/null; do sleep 0.5; done
echo "cluster up: balancer http://127.0.0.1:5180, stats http://127.0.0.1:5189/stats, logs in $run"

load=(dotnet run -c Release --no-build --project bench/LunchLine.LoadTool -- --url http://127.0.0.1:5180
      --app-id "$APP_ID" --key "$KEY" --players 50 --seconds 10)
if [ "${1:-}" = "--load" ]; then
    "${load[@]}"
else
    echo "load it with: dotnet run -c Release --no-build --project bench/LunchLine.LoadTool -- --url http://127.0.0.1:5180 --app-id $APP_ID --key \"\$LUNCHLINE_KEY\" --players 50 --seconds 10"
    echo "Ctrl-C stops everything"
    wait
fi
