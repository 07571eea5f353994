#!/usr/bin/env bash
# Builds the players' packages, with no SDK needed to run them: for Linux, built on Linux, the app
# compiled to native code; for Windows and macOS the app with the .NET runtime inside, trimmed to
# what it uses; each with its assets, icon and an install note.
#
#   tools/package.sh                        # linux-x64
#   tools/package.sh linux-x64 win-x64 osx-arm64
#
# Writes artifacts/Pastimes-<rid>.tar.gz (a .zip for Windows): one Pastimes/ folder, or for macOS
# Pastimes.app (signed ad hoc by tools/sign-macos-bundle.py) with INSTALL.txt beside it.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
mkdir -p artifacts

# Builds the Windows installer from the staged Pastimes folder, with NSIS. It removes only the files
# it put in, so it is given their list.
windows_installer() {
  local stage="$1" installer="$2" list="$1/uninstall.nsh" signing=()
  (
    cd "$stage/Pastimes"
    find . -type f | sort | sed 's|^\./||; s|/|\\|g; s|.*|  Delete "$INSTDIR\\&"|'
    find . -mindepth 1 -type d | sort -r | sed 's|^\./||; s|/|\\|g; s|.*|  RMDir "$INSTDIR\\&"|'
  ) >"$list"
  [ -z "${PASTIMES_SIGN_PFX:-}" ] || signing=(-DSIGN="$PWD/tools/sign-windows.sh")
  makensis -V2 -NOCD -DVERSION="$(dotnet msbuild src/Pastimes -getProperty:Version)" \
    -DSTAGE="$stage/Pastimes" -DOUTFILE="$installer" -DICON=src/Pastimes/assets/icon/pastimes.ico \
    -DUNINSTALL_LIST="$list" "${signing[@]}" tools/packaging/pastimes.nsi
  echo "$installer: $(du -h "$installer" | cut -f1)"
}

for rid in "${rids[@]}"; do
  stage="artifacts/package/$rid"
  folder="$stage/Pastimes"
  # A macOS app is a bundle: the program and its libraries in Contents/MacOS.
  case "$rid" in osx-*) folder="$stage/Pastimes.app/Contents/MacOS" ;; esac
  rm -rf "$stage"

  # The player's build settings (self-contained; native code, or precompiled and trimmed) live in the project file.
  dotnet publish src/Pastimes -c Release -r "$rid" -o "$folder" --nologo -v quiet

  case "$rid" in
    linux-*)
      cp tools/packaging/pastimes.desktop tools/packaging/install.sh "$folder/"
      cp tools/packaging/INSTALL-linux.txt "$folder/INSTALL.txt"
      ;;
    win-*)
      cp tools/packaging/INSTALL-windows.txt "$folder/INSTALL.txt"
      [ -z "${PASTIMES_SIGN_PFX:-}" ] || tools/sign-windows.sh "$folder/Pastimes.exe"
      ;;
    osx-*)
      # What the program reads goes to Contents/Resources, where the app looks for it in a bundle.
      contents="$stage/Pastimes.app/Contents"
      mkdir -p "$contents/Resources"
      mv "$folder/assets" "$folder/HangmanPhrases" "$contents/Resources/"
      cp src/Pastimes/assets/icon/pastimes.icns "$contents/Resources/Pastimes.icns"
      version=$(dotnet msbuild src/Pastimes -getProperty:Version)
      sed "s/@VERSION@/$version/g" tools/packaging/Info.plist >"$contents/Info.plist"
      python3 tools/sign-macos-bundle.py "$stage/Pastimes.app"
      cp tools/packaging/INSTALL-macos.txt "$stage/INSTALL.txt"
      ;;
  esac

  case "$rid" in
    win-*)
      archive="artifacts/Pastimes-$rid.zip"
      rm -f "$archive"
      (cd "$stage" && zip -qr -9 "../../Pastimes-$rid.zip" Pastimes)
      windows_installer "$stage" "artifacts/Pastimes-$rid-setup.exe"
      ;;
    osx-*)
      archive="artifacts/Pastimes-$rid.tar.gz"
      tar -C "$stage" -czf "$archive" Pastimes.app INSTALL.txt
      ;;
    *)
      archive="artifacts/Pastimes-$rid.tar.gz"
      tar -C "$stage" -czf "$archive" Pastimes
      ;;
  esac

  echo "$archive: $(du -h "$archive" | cut -f1) packed, $(du -sh "$stage" | cut -f1) unpacked"
done
