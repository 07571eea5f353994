#!/bin/sh
# Adds Pastimes to the desktop's application menu for this user, where the package was unpacked.
# Run it again after moving the folder; ./install.sh --remove takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/pastimes.desktop"
icon="$data/icons/hicolor/256x256/apps/pastimes.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed Pastimes from the application menu."
  exit 0
fi

# A desktop entry's command line has escapes of its own for these; a plain folder name needs none.
case "$here" in
  *[\"\`\$\\%]*)
    echo "Move the Pastimes folder somewhere whose path has no \" \` \$ \\ or % in it, then run this again." >&2
    exit 1
    ;;
esac

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/assets/icon/pastimes.png" "$icon"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/Pastimes"\n' "$here" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/pastimes.desktop" > "$entry"
chmod +x "$here/Pastimes"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data/applications" || true
fi
echo "Pastimes is in the application menu (Games). To start it from here: \"$here/Pastimes\""
