#!/usr/bin/env bash
# A deployment for players, rehearsed on one machine: hosts of its own in network namespaces on a
# bridge of its own (so its addresses, 10.231.0.0/24, clash with nothing, not even another rehearsal
# running at the same time), with
#
#   players (10.231.0.100) ──https──▶ nginx (10.231.0.5) ──http──▶ servers (10.231.0.11..) ──▶ PostgreSQL (10.231.0.20)
#
# nginx serves deploy/nginx/tavizo.conf with this deployment's addresses put in, under a certificate
# of play.tavizo.test signed by a certificate authority made here; the players' host resolves that
# name to the balancer and trusts that authority through SSL_CERT_FILE, as a player's system trusts
# its own. The rehearsal test and the load run (docs/benchmarks.md) both use it.
#
#   deploy/rehearsal.sh up DIR               bring it up; DIR (empty, the caller's) keeps its files and logs
#   deploy/rehearsal.sh down DIR             stop everything and remove the hosts (DIR stays for the caller)
#   deploy/rehearsal.sh kill-server DIR N    SIGKILL server N (1-based)
#   deploy/rehearsal.sh start-server DIR N   start server N again, and wait for its /readyz
#   deploy/rehearsal.sh cut DIR N            cut server N off from the database (nftables, in its host)
#   deploy/rehearsal.sh mend DIR N           undo the cut
#   deploy/rehearsal.sh exec DIR HOST CMD…   run CMD in a host (players, balancer, server1.., database)
#
# For up: REHEARSAL_SERVER_DLL (the built or published Tavizo.Server.dll, required),
# REHEARSAL_SERVERS (3), REHEARSAL_STORE (postgres, or sqlite for one server), REHEARSAL_SERVER_ENV (a
# file of further TAVIZO_ settings for every server), REHEARSAL_OWNER (the process whose rehearsal this
# is, default the caller: hosts left by an owner that no longer runs are removed at the next up).
# Needs root (or CAP_NET_ADMIN and CAP_SYS_ADMIN), iproute2, nftables, nginx, openssl, curl and
# PostgreSQL's programs (/usr/lib/postgresql/VERSION/bin).
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
net=10.231.0
balancer_ip=$net.5
database_ip=$net.20
players_ip=$net.100
server_ip() { echo "$net.$((10 + $1))"; }
name=play.tavizo.test
port=5080

die() { echo "rehearsal: $*" >&2; exit 1; }
ns() { echo "$(cat "$dir/prefix")-$1"; }
in_host() { local h=$1; shift; ip netns exec "$(ns "$h")" "$@"; }

# Hosts whose owner process has gone: a run that was killed before it could clean up.
remove_leftovers() {
    local n owner
    for n in $(ip netns list | awk '{print $1}' | grep -E '^tvzr[0-9]+-' || true); do
        owner=${n#tvzr}; owner=${owner%%-*}
        if ! kill -0 "$owner" 2>/dev/null; then remove_host "$n"; fi
    done
}

remove_host() {
    local n=$1 pids
    pids=$(ip netns pids "$n" 2>/dev/null || true)
    [ -n "$pids" ] && kill -9 $pids 2>/dev/null || true
    ip netns delete "$n" 2>/dev/null || true
    rm -rf "/etc/netns/$n"
}

add_host() { # host address
    local h=$1 a=$2
    ip netns add "$(ns "$h")"
    ip -n "$(ns "$h")" link set lo up
    ip -n "$(ns switch)" link add "$h" type veth peer name eth0 netns "$(ns "$h")"
    ip -n "$(ns switch)" link set "$h" master br0 up
    ip -n "$(ns "$h")" addr add "$a/24" dev eth0
    ip -n "$(ns "$h")" link set eth0 up
}

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

wait_ready() { # url, from the balancer's host
    for _ in $(seq 1 240); do
        in_host balancer curl -sf -o /dev/null --max-time 2 "$1" && return 0
        sleep 0.25
    done
    return 1
}

start_server() { # N
    local n=$1 pid
    mkdir -p "$dir/server$n"
    chmod 0700 "$dir/server$n"
    # stdin, stdout and stderr away from the caller's, so that it is not kept waiting for them.
    (
        set -a
        TAVIZO_Urls=http://$(server_ip "$n"):$port
        TAVIZO_TrustedProxies=$balancer_ip
        TAVIZO_PostgresPoolSize=30
        TAVIZO_LogFormat=json
        DOTNET_gcServer=1
        [ -f "$dir/postgres.conn" ] && TAVIZO_POSTGRES=$(cat "$dir/postgres.conn")
        [ -f "$dir/server.env" ] && . "$dir/server.env"
        set +a
        exec ip netns exec "$(ns "server$n")" dotnet "$(cat "$dir/server.dll")" --data-dir "$dir/server$n"
    ) </dev/null >>"$dir/server$n.log" 2>&1 &
    pid=$!
    echo "$pid" >"$dir/server$n.pid"
    wait_ready "http://$(server_ip "$n"):$port/readyz" || die "server $n did not become ready; its log: $dir/server$n.log"
}

up() {
    [ -n "${REHEARSAL_SERVER_DLL:-}" ] && [ -f "$REHEARSAL_SERVER_DLL" ] || die "REHEARSAL_SERVER_DLL must name the built Tavizo.Server.dll"
    local servers=${REHEARSAL_SERVERS:-3} store=${REHEARSAL_STORE:-postgres} owner=${REHEARSAL_OWNER:-$PPID}
    [[ $servers =~ ^[1-9]$ ]] || die "REHEARSAL_SERVERS takes 1 to 9"
    [ "$store" = postgres ] || { [ "$store" = sqlite ] && [ "$servers" = 1 ]; } || die "REHEARSAL_STORE is postgres, or sqlite with one server"
    mkdir -p "$dir"
    [ -z "$(ls -A "$dir")" ] || die "$dir is not empty"
    remove_leftovers
    # The database's own user must reach its folder inside DIR.
    chmod 0711 "$dir"
    echo "tvzr$owner-$RANDOM" >"$dir/prefix"
    echo "$servers" >"$dir/servers"
    readlink -f "$REHEARSAL_SERVER_DLL" >"$dir/server.dll"
    [ -n "${REHEARSAL_SERVER_ENV:-}" ] && cp "$REHEARSAL_SERVER_ENV" "$dir/server.env"

    # The network: a bridge in a namespace of its own, and a veth pair into each host.
    ip netns add "$(ns switch)"
    ip -n "$(ns switch)" link add br0 type bridge
    ip -n "$(ns switch)" link set br0 up
    add_host balancer "$balancer_ip"
    add_host players "$players_ip"
    add_host database "$database_ip"
    for n in $(seq 1 "$servers"); do add_host "server$n" "$(server_ip "$n")"; done
    # ip netns exec puts the files of /etc/netns/NAME over /etc's: the players' host knows the balancer by name.
    mkdir -p "/etc/netns/$(ns players)"
    printf '127.0.0.1 localhost\n%s %s\n' "$balancer_ip" "$name" >"/etc/netns/$(ns players)/hosts"

    # A certificate authority of this rehearsal's own, and the balancer's certificate signed by it.
    mkdir -p "$dir/tls"
    openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:P-256 -nodes -days 2 -subj "/CN=Tavizo rehearsal authority" \
        -addext basicConstraints=critical,CA:TRUE -addext keyUsage=critical,keyCertSign,cRLSign \
        -keyout "$dir/tls/ca.key" -out "$dir/tls/ca.pem" 2>/dev/null
    openssl req -newkey ec -pkeyopt ec_paramgen_curve:P-256 -nodes -subj "/CN=$name" \
        -keyout "$dir/tls/privkey.pem" -out "$dir/tls/balancer.csr" 2>/dev/null
    printf 'subjectAltName=DNS:%s\nextendedKeyUsage=serverAuth\nbasicConstraints=CA:FALSE\n' "$name" >"$dir/tls/balancer.ext"
    openssl x509 -req -in "$dir/tls/balancer.csr" -CA "$dir/tls/ca.pem" -CAkey "$dir/tls/ca.key" -CAcreateserial -days 2 \
        -extfile "$dir/tls/balancer.ext" -out "$dir/tls/balancer.pem" 2>/dev/null
    cat "$dir/tls/balancer.pem" "$dir/tls/ca.pem" >"$dir/tls/fullchain.pem"
    # The players' trust: the system's authorities and this one.
    cat /etc/ssl/certs/ca-certificates.crt "$dir/tls/ca.pem" >"$dir/tls/trusted.pem" 2>/dev/null || cp "$dir/tls/ca.pem" "$dir/tls/trusted.pem"

    if [ "$store" = postgres ]; then
        # PostgreSQL of the rehearsal's own, run by the system's postgres user, on the database host's address only.
        local bin password
        bin=$(pg_bin)
        [ -n "$bin" ] || die "no PostgreSQL programs in /usr/lib/postgresql"
        id postgres >/dev/null 2>&1 || die "no postgres user to run the database"
        password=$(head -c 18 /dev/urandom | base64 | tr '+/' '-_')
        mkdir -p "$dir/pg" "$dir/pgsock"
        chown postgres: "$dir/pg" "$dir/pgsock"
        chmod 0700 "$dir/pg"
        touch "$dir/pg.log"
        chown postgres: "$dir/pg.log"
        runuser -u postgres -- "$bin/initdb" -D "$dir/pg" -U postgres --auth-local=peer --auth-host=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$dir/pg-init.log" 2>&1 \
            || die "initdb failed: $dir/pg-init.log"
        cat >>"$dir/pg/postgresql.conf" <<EOF
listen_addresses = '$database_ip'
unix_socket_directories = '$dir/pgsock'
max_connections = 300
shared_buffers = 128MB
EOF
        echo "host all all $net.0/24 scram-sha-256" >>"$dir/pg/pg_hba.conf"
        in_host database runuser -u postgres -- "$bin/pg_ctl" -D "$dir/pg" -l "$dir/pg.log" -w -t 60 start >/dev/null \
            || die "PostgreSQL did not start: $dir/pg.log"
        runuser -u postgres -- "$bin/psql" -X -q -h "$dir/pgsock" -v ON_ERROR_STOP=1 -v password="$password" <<'SQL' >/dev/null
SELECT format('CREATE ROLE tavizo LOGIN PASSWORD %L', :'password') \gexec
CREATE DATABASE tavizo OWNER tavizo;
SQL
        echo "Host=$database_ip;Port=5432;Database=tavizo;Username=tavizo;Password=$password" >"$dir/postgres.conn"
        chmod 0600 "$dir/postgres.conn"
    fi

    # The balancer: the site as deploy/ has it, with this rehearsal's addresses, name and certificate
    # put in, every other line as it stands, inside a main file of its own; and tavizo-readyz keeping
    # its upstream to the ready servers.
    mkdir -p "$dir/nginx/tmp"
    chmod 0777 "$dir/nginx/tmp"
    for n in $(seq 1 "$servers"); do echo "$(server_ip "$n"):$port"; done >"$dir/nginx/servers"
    sed -E \
        -e "s#/etc/nginx/tavizo-upstreams.conf#$dir/nginx/tavizo-upstreams.conf#" \
        -e "s#listen 127\\.0\\.0\\.1:(80|443)([ ;])#listen $balancer_ip:\\1\\2#" \
        -e '/listen \[::1\]/d' \
        -e "s#10\.0\.0\.0/24#$net.0/24#" \
        -e "s#play\.tavizo\.example\.com#$name#g" \
        -e "s#/etc/ssl/tavizo/#$dir/tls/#" "$repo/deploy/nginx/tavizo.conf" >"$dir/nginx/tavizo.conf"
    cat >"$dir/nginx/nginx.conf" <<EOF
pid $dir/nginx/nginx.pid;
error_log $dir/nginx/error.log;
worker_processes 2;
events { worker_connections 8192; }
http {
    # Which server answered each request, for the rehearsal to read.
    log_format upstreams '\$msec \$status \$request_method \$uri \$upstream_addr \$upstream_status';
    access_log $dir/nginx/access.log upstreams;
    client_body_temp_path $dir/nginx/tmp/body;
    proxy_temp_path $dir/nginx/tmp/proxy;
    fastcgi_temp_path $dir/nginx/tmp/fastcgi;
    uwsgi_temp_path $dir/nginx/tmp/uwsgi;
    scgi_temp_path $dir/nginx/tmp/scgi;
    include $dir/nginx/tavizo.conf;
}
EOF
    for n in $(seq 1 "$servers"); do start_server "$n"; done
    local readyz=$repo/deploy/nginx/tavizo-readyz.sh
    in_host balancer sh "$readyz" "$dir/nginx/servers" "$dir/nginx/tavizo-upstreams.conf" --once
    in_host balancer nginx -t -q -c "$dir/nginx/nginx.conf" -p "$dir/nginx" 2>"$dir/nginx/test.log" || die "nginx refused the site: $dir/nginx/test.log"
    in_host balancer nginx -c "$dir/nginx/nginx.conf" -p "$dir/nginx"
    TAVIZO_NGINX_RELOAD="nginx -c $dir/nginx/nginx.conf -p $dir/nginx -s reload" \
        ip netns exec "$(ns balancer)" sh "$readyz" "$dir/nginx/servers" "$dir/nginx/tavizo-upstreams.conf" </dev/null >>"$dir/nginx/readyz.log" 2>&1 &
    # What callers need, as NAME=value lines.
    cat >"$dir/deployment.env" <<EOF
BALANCER_URL=https://$name/
SSL_CERT_FILE=$dir/tls/trusted.pem
PLAYERS_NS=$(ns players)
EOF
    for n in $(seq 1 "$servers"); do echo "SERVER${n}_URL=http://$(server_ip "$n"):$port/" >>"$dir/deployment.env"; done
    echo "rehearsal: up, $servers server(s) over $store behind https://$name/ ($dir)"
}

down() {
    [ -f "$dir/prefix" ] || return 0
    local bin p
    bin=$(pg_bin)
    if [ -f "$dir/pg/postmaster.pid" ] && [ -n "$bin" ]; then
        runuser -u postgres -- "$bin/pg_ctl" -D "$dir/pg" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    p=$(cat "$dir/prefix")
    for n in $(ip netns list | awk '{print $1}' | grep -E "^$p-" || true); do remove_host "$n"; done
}

cut() { # N: every packet to the database host refused, as a firewall between them refuses it
    in_host "server$1" nft -f - <<EOF
table inet rehearsal_cut {
    chain out { type filter hook output priority 0; policy accept; ip daddr $database_ip reject; }
}
EOF
}

command=${1:-}
dir=${2:-}
[ -n "$command" ] && [ -n "$dir" ] || { sed -n '13,20p' "$0" | sed 's/^# //' >&2; exit 2; }
dir=$(readlink -f "$dir")
case "$command" in
    up) up ;;
    down) down ;;
    kill-server) kill -9 "$(cat "$dir/server$3.pid")" ;;
    start-server) start_server "$3" ;;
    cut) cut "$3" ;;
    mend) in_host "server$3" nft delete table inet rehearsal_cut ;;
    exec) shift 2; h=$1; shift; in_host "$h" "$@" ;;
    *) die "unknown command $command" ;;
esac
