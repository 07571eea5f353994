#!/usr/bin/env bash
# Starts a Pastimes relay on this machine: one nats-server node, or a cluster of several, each with
# the hardened settings of relay.conf. Nodes run in the background; their configuration, log and
# pid files go in the state folder. Stop them with: for f in DIR/node-*.pid; do kill "$(cat "$f")"; done
#
#   tools/relay/start.sh --cert fullchain.pem --key privkey.pem             # one node on port 4222, TLS
#   tools/relay/start.sh --nodes 3 --cert fullchain.pem --key privkey.pem   # a cluster on 4222, 4223, 4224
#   tools/relay/start.sh --nodes 3 --port 14222 --plain --host 127.0.0.1    # on loopback without TLS, for tests
#
# Options:
#   --nodes N      How many nodes. [default: 1]
#   --port P       The first node's client port; node K listens on P+K-1, and routes on P+1000+K-1. [default: 4222]
#   --host H       The address the clients' port listens on. [default: 0.0.0.0]
#   --dir DIR      Where the nodes' files go. [default: ./relay-state]
#   --cert FILE    TLS certificate chain (PEM), for the clients' port.
#   --key FILE     Its private key (PEM).
#   --plain        No TLS: only for a relay on loopback, where nothing is on the wire.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"

nodes=1 port=4222 host=0.0.0.0 dir=./relay-state cert="" key="" plain=no
while [ $# -gt 0 ]; do
  case "$1" in
    --nodes) nodes="$2"; shift 2 ;;
    --port) port="$2"; shift 2 ;;
    --host) host="$2"; shift 2 ;;
    --dir) dir="$2"; shift 2 ;;
    --cert) cert="$2"; shift 2 ;;
    --key) key="$2"; shift 2 ;;
    --plain) plain=yes; shift ;;
    *) echo "Unknown option '$1'; see the top of $0." >&2; exit 2 ;;
  esac
done

if [ "$plain" = no ] && { [ -z "$cert" ] || [ -z "$key" ]; }; then
  echo "A relay on the internet needs TLS: give --cert and --key (or --plain on loopback)." >&2
  exit 2
fi

command -v nats-server >/dev/null || { echo "nats-server is not installed (Debian: apt-get install nats-server)." >&2; exit 1; }
mkdir -p "$dir"
dir="$(cd "$dir" && pwd)"

routes=""
for k in $(seq 1 "$nodes"); do
  routes="$routes\"nats-route://127.0.0.1:$((port + 1000 + k - 1))\", "
done

# An include is read beside the file that includes it.
cp "$here/relay.conf" "$dir/relay.conf"
for k in $(seq 1 "$nodes"); do
  conf="$dir/node-$k.conf"
  {
    echo "include \"relay.conf\""
    echo "server_name: pastimes-$k"
    echo "host: \"$host\""
    echo "port: $((port + k - 1))"
    if [ "$plain" = no ]; then
      echo "tls: { cert_file: \"$(realpath "$cert")\", key_file: \"$(realpath "$key")\", timeout: 2 }"
    fi
    if [ "$nodes" -gt 1 ]; then
      # The routes stay on loopback: the nodes of this cluster are all on this machine.
      echo "cluster: { name: pastimes, host: 127.0.0.1, port: $((port + 1000 + k - 1)), routes: [ $routes ] }"
    fi
  } >"$conf"
  # Its own output goes to its log, so whoever started the script is not held by an open pipe.
  nats-server -c "$conf" -P "$dir/node-$k.pid" -l "$dir/node-$k.log" </dev/null >/dev/null 2>&1 &
done

# Up when every client port answers.
for k in $(seq 1 "$nodes"); do
  for try in $(seq 1 100); do
    if (exec 3<>"/dev/tcp/127.0.0.1/$((port + k - 1))") 2>/dev/null; then
      break
    fi
    if [ "$try" = 100 ]; then
      echo "Node $k did not come up; see $dir/node-$k.log." >&2
      exit 1
    fi
    sleep 0.05
  done
done
urls=""
scheme=tls
[ "$plain" = yes ] && scheme=nats
for k in $(seq 1 "$nodes"); do
  urls="$urls${urls:+,}$scheme://HOST:$((port + k - 1))"
done
echo "Relay up. Players use: --relay $urls (HOST: this machine's name as the certificate gives it)"
