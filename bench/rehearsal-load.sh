#!/usr/bin/env bash
# The load run through the balancer, side by side in one run: one server over SQLite, one server over
# PostgreSQL, and three servers over PostgreSQL, each a deployment of deploy/rehearsal.sh (nginx with
# TLS in front, hosts of their own) brought up, driven by bench/Tavizo.Load from the players' host over
# https, and removed again. As root (it makes network namespaces).
#
#   bench/rehearsal-load.sh [--players N] [--rate PER-SECOND] [--only "SERVERS STORE"]
set -euo pipefail
cd "$(dirname "$0")/.."

players=2000
rate=50
configurations=("1 sqlite" "1 postgres" "3 postgres")
while (($#)); do
    case "$1" in
        --players) players=$2; shift 2 ;;
        --rate) rate=$2; shift 2 ;;
        --only) configurations=("$2"); shift 2 ;;
        *) echo "usage: bench/rehearsal-load.sh [--players N] [--rate PER-SECOND] [--only \"SERVERS STORE\"]" >&2; exit 2 ;;
    esac
done

dotnet build -c Release -v q -nologo src/Tavizo.Server >/dev/null
dotnet build -c Release -v q -nologo bench/Tavizo.Load >/dev/null
server=$PWD/src/Tavizo.Server/bin/Release/net10.0/Tavizo.Server.dll
load=$PWD/bench/Tavizo.Load/bin/Release/net10.0/Tavizo.Load.dll

dir=
cleanup() { if [ -n "$dir" ]; then deploy/rehearsal.sh down "$dir" || true; rm -rf "$dir" "$dir.env"; fi; }
trap cleanup EXIT

sound=0
for configuration in "${configurations[@]}"; do
    read -r servers store <<<"$configuration"
    dir=$(mktemp -d /tmp/tavizo-load-rehearsal-XXXXXX)
    # Every player signs up from the players' one address.
    echo "TAVIZO_AttemptsPerAddressPerMinute=100000" >"$dir.env"
    REHEARSAL_SERVERS=$servers REHEARSAL_STORE=$store REHEARSAL_SERVER_DLL=$server REHEARSAL_SERVER_ENV=$dir.env \
        REHEARSAL_OWNER=$$ deploy/rehearsal.sh up "$dir"
    # shellcheck disable=SC1091
    . "$dir/deployment.env"
    echo "== $servers server(s) over $store, behind nginx with TLS"
    ip netns exec "$PLAYERS_NS" env SSL_CERT_FILE="$SSL_CERT_FILE" dotnet "$load" \
        --backend "$BALANCER_URL" --players "$players" --rate "$rate" --max-seconds 900 || sound=1
    cleanup
    dir=
done
exit $sound
