#!/usr/bin/env bash
# Makes the game's packages: ./package.sh VERSION [linux] [windows] [macos]  (all three when none is named)
#   dist/glintwhistle-motors_VERSION_amd64.deb          Linux x64: /opt, a launcher on the PATH, desktop entry, icons, AppStream
#   dist/glintwhistle-motors-VERSION-linux-x64.tar.gz   the same files with install.sh / uninstall.sh for one user
#   dist/glintwhistle-motors-VERSION-windows-x64.zip    Glintwhistle.exe with its icon
#   dist/glintwhistle-motors-VERSION-macos-arm64.zip    "Glintwhistle Motors.app", unsigned
#   dist/glintwhistle-motors-VERSION-macos-x64.zip      the same for Intel Macs
# Each is self-contained (no .NET needed on the player's machine), carries only its own platform's
# raylib and leaves the development scenes out. READY_TO_RUN=0 publishes plain IL instead of
# ReadyToRun code (smaller, slower to start).
set -euo pipefail
cd "$(dirname "$0")"

usage() { echo "usage: ./package.sh VERSION [linux] [windows] [macos]" >&2; exit 1; }
(($# >= 1)) || usage
version=$1; shift
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]] || { echo "package.sh: '$version' is not a version such as 1.2.0 or 1.2.0-beta.1" >&2; exit 1; }
targets=("$@")
((${#targets[@]} > 0)) || targets=(linux windows macos)
for t in "${targets[@]}"; do [[ $t == linux || $t == windows || $t == macos ]] || usage; done
for tool in dotnet zip; do command -v "$tool" >/dev/null || { echo "package.sh: $tool is needed (apt-get install $tool)" >&2; exit 1; }; done

name=glintwhistle-motors
title="Glintwhistle Motors"
dist=$PWD/dist
work=$dist/work
ready_to_run=${READY_TO_RUN:-1}
rm -rf "$work"
mkdir -p "$work"

# The icon at every size the packages want, drawn by the game's own code.
dotnet build -c Release -v quiet -nologo src/Tools >/dev/null
dotnet src/Tools/bin/Release/net10.0/glintwhistle-tools.dll icons "$work/icons" >/dev/null

publish() { # RID OUT [extra msbuild properties]
  local rid=$1 out=$2; shift 2
  local r2r=false
  [[ $ready_to_run == 1 ]] && r2r=true
  dotnet publish src/Desktop/Glintwhistle.Desktop.csproj -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:IncludeSandbox=false -p:Version="$version" -p:PublishReadyToRun=$r2r -p:DebugType=none \
    "$@" -o "$out" >/dev/null
  if [[ -e $out/Glintwhistle.Sandbox.dll ]]; then echo "package.sh: the development scenes got into $out" >&2; exit 1; fi
}

linux() {
  local stage=$work/linux-root app=$work/linux-root/opt/$name
  publish linux-x64 "$app"
  mkdir -p "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo"
  cat > "$stage/usr/bin/$name" <<EOF
#!/bin/sh
exec /opt/$name/Glintwhistle "\$@"
EOF
  chmod 755 "$stage/usr/bin/$name"
  desktop_entry "$name" "$name" > "$stage/usr/share/applications/$name.desktop"
  metainfo > "$stage/usr/share/metainfo/$name.metainfo.xml"
  for png in "$work"/icons/icon-*.png; do
    local size=${png##*icon-}; size=${size%.png}
    install -D -m 644 "$png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/$name.png"
  done
  chmod -R u+rwX,go+rX,go-w "$stage"

  # .deb
  local deb=$work/deb
  cp -a "$stage" "$deb"
  mkdir -p "$deb/DEBIAN"
  cat > "$deb/DEBIAN/control" <<EOF
Package: $name
Version: ${version//-/\~}
Architecture: amd64
Maintainer: Glintwhistle Motors <games@glintwhistle.invalid>
Installed-Size: $(du -sk "$stage" | cut -f1)
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, zlib1g, libssl3 | libssl1.1, libicu72 | libicu74 | libicu76 | libicu71 | libicu70 | libicu67, libgl1, libx11-6, libxcursor1, libxrandr2, libxi6, libxinerama1
Section: games
Priority: optional
Homepage: https://glintwhistle.invalid/
Description: idle tycoon of car showrooms in the cities of the world
 Glintwhistle Motors: run car showrooms and repair bays in cities around a
 globe, hire managers and keep earning while you are away.
EOF
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/${name}_${version}_amd64.deb" >/dev/null

  # .tar.gz for one user
  local top=$name-$version-linux-x64 tree=$work/tar/$name-$version-linux-x64
  mkdir -p "$tree"
  cp -a "$stage/opt/$name" "$tree/app"
  cp -a "$stage/usr/share" "$tree/share"
  install -m 755 packaging/linux/install.sh "$tree/install.sh"
  install -m 755 packaging/linux/uninstall.sh "$tree/uninstall.sh"
  tar -C "$work/tar" --owner=0 --group=0 -czf "$dist/$top.tar.gz" "$top"
}

desktop_entry() { # EXEC ICON
  cat <<EOF
[Desktop Entry]
Type=Application
Name=$title
GenericName=Idle tycoon game
Comment=Run car showrooms in the cities of the world
Exec=$1
Icon=$2
Terminal=false
Categories=Game;Simulation;
Keywords=idle;tycoon;cars;showroom;
StartupWMClass=$title
EOF
}

metainfo() {
  cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>invalid.glintwhistle.motors</id>
  <name>$title</name>
  <summary>Idle tycoon of car showrooms in the cities of the world</summary>
  <metadata_license>CC0-1.0</metadata_license>
  <project_license>LicenseRef-proprietary</project_license>
  <description>
    <p>Run car showrooms and repair bays in cities around a globe, hire managers and keep earning while you are away.</p>
  </description>
  <launchable type="desktop-id">$name.desktop</launchable>
  <provides><binary>$name</binary></provides>
  <categories><category>Game</category><category>Simulation</category></categories>
  <content_rating type="oars-1.1"/>
  <releases><release version="$version" date="$(date -u +%Y-%m-%d)"/></releases>
</component>
EOF
}

windows() {
  local top=$work/win/$title
  publish win-x64 "$top" -p:ApplicationIcon="$work/icons/$name.ico"
  cp "$work/icons/$name.ico" "$top/"
  (cd "$work/win" && rm -f "$dist/$name-$version-windows-x64.zip" && zip -qr -X "$dist/$name-$version-windows-x64.zip" "$title")
}

macos() {
  local arch
  for arch in arm64 x64; do
    local app="$work/mac-$arch/$title.app"
    publish "osx-$arch" "$app/Contents/MacOS"
    mkdir -p "$app/Contents/Resources"
    cp "$work/icons/$name.icns" "$app/Contents/Resources/"
    cat > "$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>$title</string>
  <key>CFBundleDisplayName</key><string>$title</string>
  <key>CFBundleIdentifier</key><string>invalid.glintwhistle.motors</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>${version%%[-+]*}</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>Glintwhistle</string>
  <key>CFBundleIconFile</key><string>$name.icns</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
    (cd "$work/mac-$arch" && rm -f "$dist/$name-$version-macos-$arch.zip" && zip -qry -X "$dist/$name-$version-macos-$arch.zip" "$title.app")
  done
}

for t in "${targets[@]}"; do
  echo "packaging $t..."
  "$t"
done
rm -rf "$work"
ls -l "$dist" | grep -F "$version" | awk '{printf "  %s  %.1f MB\n", $NF, $5 / 1048576}'
