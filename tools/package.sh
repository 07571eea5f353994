#!/usr/bin/env bash
# Builds the players' packages, with no SDK needed to run them: for Linux, built on Linux, the app
# compiled to native code; for Windows and macOS the app with the .NET runtime inside, trimmed to
# what it uses; each with its assets, icon and an install note.
#
#   tools/package.sh                        # linux-x64
#   tools/package.sh linux-x64 win-x64 osx-universal
#
# Writes artifacts/Pastimes-<rid>.tar.gz with one Pastimes/ folder for Linux, and beside it the
# Debian package pastimes_<version>_<arch>.deb; for Windows Pastimes-<rid>.zip and the installer
# Pastimes-<rid>-setup.exe (both signed when PASTIMES_SIGN_PFX names a certificate); for macOS a
# disk image Pastimes-<rid>.dmg of Pastimes.app (signed ad hoc by tools/sign-macos-bundle.py) with
# INSTALL.txt beside it. osx-universal is the app for Apple silicon and Intel in one bundle;
# osx-arm64 and osx-x64 make one for either alone.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
mkdir -p artifacts

# Who the Linux packages name as the project's home and maintainer.
homepage=https://pastimes.org
maintainer="The Pastimes developers <developers@pastimes.org>"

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

# Builds the Debian package from the staged Linux folder: the program in /usr/lib/pastimes, a link
# to it as /usr/bin/pastimes, the menu entry, the icon at each size of the theme and the AppStream
# description, which software centres show.
debian_package() {
  local folder="$1" rid="$2" root="artifacts/package/deb-$2" version arch id=org.pastimes.Pastimes
  version="$(dotnet msbuild src/Pastimes -getProperty:Version)"
  case "$rid" in
    linux-x64) arch=amd64 ;;
    linux-arm64) arch=arm64 ;;
  esac
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/usr/lib/pastimes" "$root/usr/bin" "$root/usr/share/applications" \
    "$root/usr/share/metainfo" "$root/usr/share/doc/pastimes" "$root/usr/share/man/man6"
  cp -r "$folder/Pastimes" "$folder/libraylib.so" "$folder/assets" "$folder/HangmanPhrases" "$root/usr/lib/pastimes/"
  strip --strip-unneeded "$root/usr/lib/pastimes/libraylib.so"
  chmod 644 "$root/usr/lib/pastimes/libraylib.so"
  chmod 755 "$root/usr/lib/pastimes/Pastimes"
  # Debian keeps games in /usr/games, which not every PATH (root's) holds: the program is in both.
  mkdir -p "$root/usr/games"
  ln -s ../lib/pastimes/Pastimes "$root/usr/bin/pastimes"
  ln -s ../lib/pastimes/Pastimes "$root/usr/games/pastimes"
  sed "s/^Exec=.*/Exec=pastimes/; s/^Icon=.*/Icon=$id/" tools/packaging/pastimes.desktop >"$root/usr/share/applications/$id.desktop"
  python3 tools/make-icon.py --hicolor "$root/usr/share/icons/hicolor" --name "$id"
  sed "s|@VERSION@|$version|; s|@DATE@|$(date -u -d "@${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct)}" +%F)|; s|@HOMEPAGE@|$homepage|g" \
    tools/packaging/$id.metainfo.xml >"$root/usr/share/metainfo/$id.metainfo.xml"
  cp tools/packaging/debian-copyright "$root/usr/share/doc/pastimes/copyright"
  printf 'pastimes (%s) unstable; urgency=medium\n\n  * Version %s.\n\n -- %s  %s\n' "$version" "$version" "$maintainer" \
    "$(date -u -R -d "@${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct)}")" | gzip -9n >"$root/usr/share/doc/pastimes/changelog.gz"
  gzip -9n <tools/packaging/pastimes.6 >"$root/usr/share/man/man6/pastimes.6.gz"
  find "$root" -type d -exec chmod 755 {} +
  find "$root/usr/share" "$root/usr/lib/pastimes/assets" "$root/usr/lib/pastimes/HangmanPhrases" -type f -exec chmod 644 {} +
  # raylib loads the X, GL and sound libraries itself at run time, so they are named here.
  cat >"$root/DEBIAN/control" <<CONTROL
Package: pastimes
Version: $version
Architecture: $arch
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6, zlib1g, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libgl1, libasound2 | libasound2t64
Section: games
Priority: optional
Homepage: $homepage
Description: four classic games: noughts and crosses, connect four, battleships, hangman
 Four classic games behind one start menu, played by mouse, touch, keyboard
 or gamepad, against the computer, a friend at the same screen, or a friend
 on the same network.
CONTROL
  local deb="artifacts/pastimes_${version}_$arch.deb"
  dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
  echo "$deb: $(du -h "$deb" | cut -f1)"
}

for rid in "${rids[@]}"; do
  stage="artifacts/package/$rid"
  folder="$stage/Pastimes"
  # A macOS app is a bundle: the program and its libraries in Contents/MacOS.
  case "$rid" in osx-*) folder="$stage/Pastimes.app/Contents/MacOS" ;; esac
  rm -rf "$stage"

  # The player's build settings (self-contained; native code, or precompiled and trimmed) live in the project file.
  # A universal macOS app holds both architectures' builds, each in a folder of Contents/MacOS.
  case "$rid" in
    osx-universal)
      dotnet publish src/Pastimes -c Release -r osx-arm64 -o "$folder/arm64" --nologo -v quiet
      dotnet publish src/Pastimes -c Release -r osx-x64 -o "$folder/x86_64" --nologo -v quiet
      ;;
    *) dotnet publish src/Pastimes -c Release -r "$rid" -o "$folder" --nologo -v quiet ;;
  esac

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
      version=$(dotnet msbuild src/Pastimes -getProperty:Version)
      sed "s/@VERSION@/$version/g" tools/packaging/Info.plist >"$contents/Info.plist"
      if [ "$rid" = osx-universal ]; then
        # The two builds read the same files: one copy, in Resources.
        diff -r "$folder/arm64/assets" "$folder/x86_64/assets" >/dev/null
        diff -r "$folder/arm64/HangmanPhrases" "$folder/x86_64/HangmanPhrases" >/dev/null
        mv "$folder/arm64/assets" "$folder/arm64/HangmanPhrases" "$contents/Resources/"
        rm -r "$folder/x86_64/assets" "$folder/x86_64/HangmanPhrases"
        python3 tools/sign-macos-bundle.py "$stage/Pastimes.app" --universal-program arm64 x86_64
      else
        mv "$folder/assets" "$folder/HangmanPhrases" "$contents/Resources/"
      fi
      cp src/Pastimes/assets/icon/pastimes.icns "$contents/Resources/Pastimes.icns"
      sed -i "s/@MINIMUM@/$(python3 tools/sign-macos-bundle.py "$stage/Pastimes.app" --minimum-macos)/" "$contents/Info.plist"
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
      # A disk image as Macs open them: ISO 9660 with Rock Ridge, which keeps the programs' modes
      # (macOS no longer reads the HFS that genisoimage writes).
      archive="artifacts/Pastimes-$rid.dmg"
      genisoimage -quiet -V Pastimes -r -J -D -o "$archive" "$stage"
      ;;
    *)
      archive="artifacts/Pastimes-$rid.tar.gz"
      tar -C "$stage" -czf "$archive" Pastimes
      debian_package "$folder" "$rid"
      ;;
  esac

  echo "$archive: $(du -h "$archive" | cut -f1) packed, $(du -sh "$stage" | cut -f1) unpacked"
done
