#!/usr/bin/env bash
# Signs a Windows program in place (Authenticode, SHA-256) with osslsigncode and the certificate and
# key in the PKCS#12 file PASTIMES_SIGN_PFX, unlocked by PASTIMES_SIGN_PASSWORD if it has a password.
# With PASTIMES_SIGN_TIMESTAMP (a timestamp server's URL) the signature outlives the certificate.
#
#   PASTIMES_SIGN_PFX=signer.pfx tools/sign-windows.sh Pastimes.exe
set -euo pipefail

file="$1"
options=(-pkcs12 "$PASTIMES_SIGN_PFX" -h sha256 -n Pastimes)
# The password goes by a file only this user can read, never on a command line that others can list.
if [ -n "${PASTIMES_SIGN_PASSWORD:-}" ]; then
  password="$(mktemp)"
  trap 'rm -f "$password"' EXIT
  printf '%s' "$PASTIMES_SIGN_PASSWORD" >"$password"
  options+=(-readpass "$password")
fi
[ -z "${PASTIMES_SIGN_TIMESTAMP:-}" ] || options+=(-ts "$PASTIMES_SIGN_TIMESTAMP")
osslsigncode sign "${options[@]}" -in "$file" -out "$file.signed" >/dev/null
mv "$file.signed" "$file"
