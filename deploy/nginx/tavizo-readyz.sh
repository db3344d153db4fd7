#!/bin/sh
# /usr/local/bin/tavizo-readyz on the balancer (run by tavizo-readyz.service): asks each server's
# /readyz every second and writes the upstream's server lines, marking `down` each server that does not
# answer Healthy, then reloads nginx when they changed. nginx's own checks are passive and count only
# requests nginx may send twice: the game's calls are POSTs, so a server that has lost its database
# would go on getting them, answering 500.
#
#   tavizo-readyz SERVERS OUT [--once]
#
# SERVERS lists the servers, one host:port a line (/etc/tavizo-balancer/servers); OUT is the file
# the site's upstream includes (/etc/nginx/tavizo-upstreams.conf). TAVIZO_NGINX_RELOAD is the command
# that reloads nginx (default: nginx -s reload). While no server is ready, all are left in, so that
# nginx's passive checks decide.
set -eu

servers=$1
out=$2
once=${3:-}
reload=${TAVIZO_NGINX_RELOAD:-nginx -s reload}
parameters="max_fails=3 fail_timeout=10s"

round() {
    work=$(mktemp "$out.XXXXXX")
    ready=0
    for s in $(grep -v '^ *#' "$servers"); do
        if curl -sf -o /dev/null --max-time 2 "http://$s/readyz"; then
            echo "server $s $parameters;" >>"$work"
            ready=$((ready + 1))
        else
            echo "server $s $parameters down;" >>"$work"
        fi
    done
    [ "$ready" -gt 0 ] || sed -i 's/ down;$/;/' "$work"
    if cmp -s "$work" "$out"; then
        rm -f "$work"
        return 1
    fi
    chmod 0644 "$work"
    mv "$work" "$out"
    return 0
}

if [ "$once" = --once ]; then
    round || true
    exit 0
fi
while :; do
    if round; then $reload || echo "tavizo-readyz: the reload failed" >&2; fi
    sleep 1
done
