#!/usr/bin/env bash
# Prepares the Wine prefix that the Windows package is tried in (artifacts/wine-prefix, or the folder
# given): a Windows installation of its own, made once and kept.
#
#   tools/wine-prefix.sh
#   WINEPREFIX=$PWD/artifacts/wine-prefix /usr/lib/wine/wine64 artifacts/package/win-x64/Pastimes/Pastimes.exe
set -euo pipefail
cd "$(dirname "$0")/.."

prefix="$(realpath -m "${1:-artifacts/wine-prefix}")"
loader=/usr/lib/wine/wine64
[ -x "$loader" ] || loader="$(command -v wine64)"
export WINEPREFIX="$prefix" WINEDEBUG=-all
# No Mono or Gecko: the app needs neither, and Wine would offer to download them. No menu builder:
# the installer's shortcut would otherwise become this machine's menu entry.
export WINEDLLOVERRIDES="mscoree,mshtml=;winemenubuilder.exe=d"

if [ ! -f "$prefix/system.reg" ]; then
  mkdir -p "$prefix"
  "$loader" wineboot -i >/dev/null 2>&1
fi

# Wine links the user's Pictures, Documents and the like to this machine's own; the prefix keeps
# folders of its own, so that what the app saves there (F12's pictures) stays in the prefix.
for link in "$prefix/drive_c/users/"*/*; do
  if [ -L "$link" ]; then
    rm "$link"
    mkdir "$link"
  fi
done

# A crash ends the program, as it does on Windows, instead of waiting in Wine's debugger.
"$loader" reg delete 'HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug' /v Debugger /f >/dev/null 2>&1 || true
wineserver -w
echo "$prefix"
