#!/bin/bash
# Starts a built server (Release) pinned to one core, for the load tool's --url runs, and prints its pid.
#   bench/server/pinned-server.sh REPO STORE PORT CORE [extra server settings...]
# STORE is sqlite (a fresh file in /tmp) or postgres (a fresh database on $PG, default
# Host=127.0.0.1;Port=55432;Username=postgres). App id and key are the load tool's: load-tool-app / load-tool-key
# (APP=load-probe-app KEY=load-probe-key for --mode money and fuzz). Stop it with kill PID.
set -e
repo=$1; store=$2; port=$3; core=$4; shift 4
pg=${PG:-Host=127.0.0.1;Port=55432;Username=postgres}
if [ "$store" = postgres ]; then
  db=load_$(date +%s%N | tail -c 9)
  psql "$(echo "$pg" | sed 's/Host=/host=/;s/Port=/port=/;s/Username=/user=/;s/;/ /g')" -qc "CREATE DATABASE $db" >/dev/null
  settings=(--Store:Kind=postgres "--Store:ConnectionString=$pg;Database=$db")
else
  settings=(--Store:Kind=sqlite "--Store:Path=$(mktemp -u /tmp/lunchline-pinned-XXXXXX.db)")
fi
cd "$repo/src/LunchLine.Server/bin/Release/net10.0"
taskset -c "$core" dotnet LunchLine.Server.dll --urls="http://127.0.0.1:$port" "${settings[@]}" \
  --Backend:AppId="${APP:-load-tool-app}" --Backend:SignatureKey="${KEY:-load-tool-key}" --Backend:PasswordIterations=1000 \
  --RateLimits:PerAddressPerSecond=1000000 --RateLimits:PerAddressBurst=1000000 \
  --RateLimits:PerPlayerPerSecond=1000000 --RateLimits:PerPlayerBurst=1000000 \
  --Logging:LogLevel:Default=Warning "$@" > "/tmp/lunchline-pinned-$port.log" 2>&1 &
pid=$!
for _ in $(seq 1 150); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
echo $pid
