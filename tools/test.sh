#!/usr/bin/env bash
# Runs the tests where nothing they send can leave the machine: in a network namespace of their own
# that holds only loopback, with multicast routed on it, so the games the tests host and advertise
# by multicast DNS are seen by the tests alone. What needs the real network (NuGet) is done first.
#
#   tools/test.sh                                   # everything
#   tools/test.sh tests/Pastimes.Tests              # one project
#   tools/test.sh --filter "FullyQualifiedName~Network"
#
# Its arguments go to `dotnet test --no-build`.
set -euo pipefail
cd "$(dirname "$0")/.."

# The window tests need the players' packages unless only the headless project is named.
packages=yes
for argument in "$@"; do
  case "$argument" in
    */Pastimes.Tests | */Pastimes.Tests/ | */Pastimes.Tests.csproj | Pastimes.Tests*) packages=no ;;
    */Pastimes.WindowTests* | Pastimes.WindowTests* | *.slnx)
      packages=yes
      break
      ;;
  esac
done

dotnet restore --nologo -v quiet
dotnet build --no-restore --nologo -v quiet
if [ "$packages" = yes ]; then
  # Building a package restores its runtime from NuGet, so they are all built here; the tests are
  # told not to build them again where there is no network.
  case "$(uname -m)" in
    aarch64 | arm64) native=linux-arm64 ;;
    *) native=linux-x64 ;;
  esac
  # With no certificate of the builder's, the Windows programs are signed with a throwaway one made
  # here, so that the signing step is tried and its signature read back by the tests.
  if [ -z "${PASTIMES_SIGN_PFX:-}" ]; then
    signer=artifacts/throwaway-signer
    rm -rf "$signer"
    mkdir -p -m 700 "$signer"
    openssl req -x509 -newkey rsa:2048 -nodes -days 2 -subj "/CN=Pastimes throwaway signer" \
      -addext extendedKeyUsage=codeSigning -keyout "$signer/key.pem" -out "$signer/certificate.pem" 2>/dev/null
    PASTIMES_SIGN_PASSWORD="$(openssl rand -hex 16)"
    export PASTIMES_SIGN_PASSWORD
    openssl pkcs12 -export -inkey "$signer/key.pem" -in "$signer/certificate.pem" -out "$signer/signer.pfx" -passout env:PASTIMES_SIGN_PASSWORD
    rm "$signer/key.pem"
    export PASTIMES_SIGN_PFX="$PWD/$signer/signer.pfx"
  fi
  tools/package.sh "$native" win-x64 osx-universal
  export PASTIMES_PACKAGES_BUILT=1
fi

# Inside: loopback up, and multicast on it for IPv4 and IPv6. A route of type local is what lets
# IPv6 multicast through lo (an ordinary route through lo is turned into one that rejects).
# shellcheck disable=SC2016 # expanded inside the namespace
setup='
  set -euo pipefail
  ip link set lo multicast on
  ip link set lo up
  ip route add 224.0.0.0/4 dev lo src 127.0.0.1
  ip -6 route add local ff00::/8 dev lo table local
'

# Runs dotnet test --no-build with the given arguments in a namespace of its own.
in_namespace() {
  if [ "$(id -u)" -eq 0 ]; then
    unshare --net -- bash -c "$setup"'
      exec dotnet test --no-build "$@"' test.sh "$@"
  else
    # Without root, a user namespace gives the rights to set the network up; a second one inside it
    # maps the user back, so the tests run as who ran this and never think they are root.
    unshare --user --map-root-user --net -- bash -c "$setup"'
      exec unshare --user --map-user='"$(id -u)"' --map-group='"$(id -g)"' -- dotnet test --no-build "$@"' test.sh "$@"
  fi
}

if [ $# -gt 0 ]; then
  in_namespace "$@"
  exit
fi

# The two projects run side by side, each in a namespace of its own: the games one hosts and
# advertises never reach the other's tests, which count what they find.
in_namespace tests/Pastimes.Tests &
headless=$!
in_namespace tests/Pastimes.WindowTests &
window=$!
status=0
wait "$headless" || status=$?
wait "$window" || status=$?
exit "$status"
