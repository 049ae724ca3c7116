#!/usr/bin/env bash
# Installs Floorcraft for the current user on Linux: publishes a self-contained build into
# ~/.local/lib/floorcraft, a launcher into ~/.local/bin, the desktop entry and the icon into
# the user's data folders. No root needed. Run it again to update; --uninstall removes it all.
set -euo pipefail
cd "$(dirname "$0")/../.."

data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/floorcraft"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/floorcraft" "$apps/floorcraft.desktop" "$icons/floorcraft.png"
  echo "Floorcraft removed (your save data stays in $data/floorcraft)."
  exit 0
fi

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "install.sh: no build for $(uname -m)" >&2; exit 1 ;;
esac

echo "publishing a self-contained build for $rid ..."
dotnet publish src/Floorcraft -c Release -r "$rid" --self-contained true -o "$lib" -nologo -v quiet

mkdir -p "$bin" "$apps" "$icons"
cat > "$bin/floorcraft" <<LAUNCH
#!/bin/sh
exec "$lib/Floorcraft" "\$@"
LAUNCH
chmod +x "$bin/floorcraft"
install -m 644 packaging/linux/floorcraft.desktop "$apps/floorcraft.desktop"
install -m 644 src/Floorcraft/Resources/Common/icon.png "$icons/floorcraft.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q "$data/icons/hicolor" 2>/dev/null || true
echo "Floorcraft installed: run 'floorcraft' or find it in your applications menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "(add $bin to your PATH to start it from a terminal)" ;; esac
