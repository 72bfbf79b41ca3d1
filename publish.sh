#!/usr/bin/env bash
# Self-contained release folders of the game, one per platform, in dist/ (or $OUT):
#   ./publish.sh                      linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64            just one
#   NOTRIM=1 ./publish.sh linux-x64   without trimming the .NET libraries (see README, "Release builds")
# linux-x64: dist/linux-x64/Lightkeep/ with the icon, lightkeep.desktop and install-menu-entry.sh
# win-x64:   dist/win-x64/Lightkeep/Lightkeep.exe, a windowed program carrying the icon
# osx-arm64: dist/osx-arm64/Lightkeep.app (Contents/MacOS, Contents/Resources/lightkeep.icns, Info.plist);
#            it cannot be run or signed here: on a Mac, `codesign --force --deep -s - Lightkeep.app` before opening
set -euo pipefail
cd "$(dirname "$0")"
out=${OUT:-dist}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=1.0.0
trim=(-p:PublishTrimmed=true)
[ "${NOTRIM:-0}" = 1 ] && trim=()

for rid in "${rids[@]}"; do
  case $rid in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  dest=$out/$rid
  rm -rf "$dest"
  files=$dest/Lightkeep
  [ "$rid" = osx-arm64 ] && files=$dest/Lightkeep.app/Contents/MacOS
  # the platform's own build folders, so a release build never overwrites the developer's; started afresh,
  # as the trimmer's cached output does not notice every change of its settings
  rm -rf "src/Lightkeep/obj/Release/net10.0/$rid"
  dotnet publish src/Lightkeep -c Release -r "$rid" --self-contained -nologo -v q \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:Version=$version "${trim[@]}" -o "$files"

  case $rid in
    linux-x64)
      cp src/Lightkeep/icon/lightkeep.png "$files/lightkeep.png"
      cat > "$files/lightkeep.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Lightkeep
Comment=Defend the keep with lanterns of light: a merge tower-defence game
Exec=Lightkeep
Icon=lightkeep
Terminal=false
Categories=Game;StrategyGame;
StartupWMClass=Lightkeep
DESKTOP
      cat > "$files/install-menu-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Lightkeep to the desktop's menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/lightkeep.png" "$icons/lightkeep.png"
sed "s|^Exec=.*|Exec=\"$here/Lightkeep\"|" "$here/lightkeep.desktop" > "$apps/lightkeep.desktop"
echo "Lightkeep added to the menu ($apps/lightkeep.desktop)"
INSTALL
      chmod +x "$files/install-menu-entry.sh" "$files/Lightkeep"
      ;;
    osx-arm64)
      resources=$dest/Lightkeep.app/Contents/Resources
      mkdir -p "$resources"
      cp src/Lightkeep/icon/lightkeep.icns "$resources/lightkeep.icns"
      cat > "$dest/Lightkeep.app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Lightkeep</string>
  <key>CFBundleDisplayName</key><string>Lightkeep</string>
  <key>CFBundleIdentifier</key><string>io.github.lightkeep</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>Lightkeep</string>
  <key>CFBundleIconFile</key><string>lightkeep</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
      chmod +x "$files/Lightkeep"
      ;;
  esac
  echo "$rid: $(du -sh "$dest" | cut -f1) in $dest"
done
