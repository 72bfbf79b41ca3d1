#!/usr/bin/env bash
# Self-contained release folders of the game, one per platform, in dist/ (or $OUT):
#   ./publish.sh                      linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64            just one
#   NOTRIM=1 ./publish.sh linux-x64   without trimming the .NET libraries (see README, "Release builds")
# linux-x64: dist/linux-x64/Lightkeep/ with the icon, lightkeep.desktop, install-menu-entry.sh and
#            uninstall-menu-entry.sh; archive dist/Lightkeep-VERSION-linux-x64.tar.gz
# win-x64:   dist/win-x64/Lightkeep/Lightkeep.exe, a windowed program carrying the icon;
#            archive dist/Lightkeep-VERSION-win-x64.zip
# osx-arm64: dist/osx-arm64/Lightkeep.app (Contents/MacOS, Contents/Resources/lightkeep.icns, Info.plist);
#            it cannot be run or signed here: on a Mac, `codesign --force --deep -s - Lightkeep.app` before opening;
#            archive dist/Lightkeep-VERSION-osx-arm64.zip
# Every folder carries LICENSE, THIRD-PARTY-NOTICES.txt and the .NET runtime's licence and notices.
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
  if [ "$rid" != linux-x64 ] && ! command -v zip >/dev/null 2>&1; then
    echo "publish.sh: $rid is packed as a .zip and 'zip' is not installed (apt-get install zip)" >&2; exit 1
  fi
  dest=$out/$rid
  rm -rf "$dest"
  files=$dest/Lightkeep
  [ "$rid" = osx-arm64 ] && files=$dest/Lightkeep.app/Contents/MacOS
  # the platform's own build folders, so a release build never overwrites the developer's; started afresh,
  # as the trimmer's cached output does not notice every change of its settings
  rm -rf "src/Lightkeep/obj/Release/net10.0/$rid"
  dotnet publish src/Lightkeep -c Release -r "$rid" --self-contained -nologo -v q \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:Version=$version "${trim[@]}" -o "$files"

  # what ships is licensed: the game's licence, the notices of what it bundles, and the runtime's own, taken
  # from the runtime pack this build used
  docs=$files
  [ "$rid" = osx-arm64 ] && docs=$dest/Lightkeep.app/Contents/Resources && mkdir -p "$docs"
  cp LICENSE "$docs/LICENSE.txt"
  cp src/Lightkeep/licenses/THIRD-PARTY-NOTICES.txt "$docs/THIRD-PARTY-NOTICES.txt"
  runtime=$(grep -o "\"runtimepack.Microsoft.NETCore.App.Runtime.$rid\": \"[^\"]*\"" "$files/Lightkeep.deps.json" | cut -d'"' -f4)
  pack=${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$runtime
  if [ -z "$runtime" ] || [ ! -f "$pack/LICENSE.TXT" ] || [ ! -f "$pack/THIRD-PARTY-NOTICES.TXT" ]; then
    echo "publish.sh: the .NET runtime pack's licence files were not found ($pack)" >&2; exit 1
  fi
  cp "$pack/LICENSE.TXT" "$docs/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$docs/dotnet-THIRD-PARTY-NOTICES.txt"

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
      cat > "$files/uninstall-menu-entry.sh" <<'UNINSTALL'
#!/bin/sh
# Takes Lightkeep out of this user's desktop menu again. Saves are left alone (see the README for where they are);
# delete this folder to remove the game itself.
set -e
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$data/applications/lightkeep.desktop" "$data/icons/hicolor/256x256/apps/lightkeep.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Lightkeep removed from the menu"
UNINSTALL
      chmod +x "$files/install-menu-entry.sh" "$files/uninstall-menu-entry.sh" "$files/Lightkeep"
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
  # the archive a player downloads: tar keeps the executable bits Linux needs; zip is what Windows and macOS open
  archive=$(cd "$out" && pwd)/Lightkeep-$version-$rid
  case $rid in
    linux-x64) rm -f "$archive.tar.gz"; tar -C "$dest" -czf "$archive.tar.gz" Lightkeep; archive=$archive.tar.gz ;;
    win-x64) rm -f "$archive.zip"; (cd "$dest" && zip -qr -X "$archive.zip" Lightkeep); archive=$archive.zip ;;
    osx-arm64) rm -f "$archive.zip"; (cd "$dest" && zip -qr -X -y "$archive.zip" Lightkeep.app); archive=$archive.zip ;;
  esac
  echo "$rid: $(du -sh "$dest" | cut -f1) in $dest, $(du -h "$archive" | cut -f1) in $archive"
done
