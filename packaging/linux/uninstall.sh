#!/bin/sh
# Takes away what install.sh put in place. Saves, settings and logs stay where they are.
set -eu
name=glintwhistle-motors
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -rf "$HOME/.local/opt/$name"
rm -f "$HOME/.local/bin/$name" "$data/applications/$name.desktop" "$data/metainfo/$name.metainfo.xml"
rm -f "$data"/icons/hicolor/*/apps/$name.png
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/icon-theme.cache" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Glintwhistle Motors is uninstalled; your saves are still in $data/GlintwhistleMotors"
