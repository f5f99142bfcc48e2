#!/usr/bin/env bash
# Builds the players' packages into dist/: for each platform the game with the .NET runtime inside it (nothing to
# install), ahead-of-time compiled, with its content and fonts, named with the game's version.
#   ./package.sh                 every platform: linux-x64, win-x64, osx-arm64, osx-x64
#   ./package.sh linux-x64 ...   only those
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD
out=$root/dist
launcher=src/Launcher/Launcher.csproj
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case $rid in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "package.sh: no package for '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done
for tool in tar gzip zip; do
  command -v $tool >/dev/null || { echo "package.sh needs '$tool' (Debian package $tool)" >&2; exit 2; }
done

version=$(dotnet msbuild $launcher -nologo -getProperty:Version)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
dotnet run --project tools/IconPainter -c Release -v quiet -- "$stage/icon"
mkdir -p "$out"

publish() { # publish RID FOLDER
  dotnet publish $launcher -c Release -r "$1" --self-contained -o "$2" -nologo -v quiet -p:GameIcon="$stage/icon/icon.ico"
}

linux_package() { # linux_package RID NAME
  local top=$stage/$2
  publish "$1" "$top/game"
  cp "$stage/icon/icon.png" "$top/escape-from-dezar.png"
  cat > "$top/escape-from-dezar" <<'SCRIPT'
#!/bin/sh
# Starts the game from wherever this folder was unpacked; "--add-to-menu" puts it in the desktop's application menu.
here=$(dirname "$(readlink -f "$0")")
if [ "${1:-}" = "--add-to-menu" ]; then
  apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
  mkdir -p "$apps"
  sed -e "s|^Exec=.*|Exec=\"$here/escape-from-dezar\"|" -e "s|^Icon=.*|Icon=$here/escape-from-dezar.png|" \
    "$here/escape-from-dezar.desktop" > "$apps/escape-from-dezar.desktop"
  echo "Escape from Dezar is in the menu: $apps/escape-from-dezar.desktop"
  exit 0
fi
exec "$here/game/EscapeFromDezar" "$@"
SCRIPT
  chmod +x "$top/escape-from-dezar"
  cat > "$top/escape-from-dezar.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.5
Name=Escape from Dezar
Comment=A first-person horror escape on a winter-holiday night
Exec=escape-from-dezar
Icon=escape-from-dezar
Terminal=false
Categories=Game;ActionGame;
X-GameVersion=$version
DESKTOP
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -cf - "$2" | gzip -9 > "$out/$2.tar.gz"
}

windows_package() { # windows_package RID NAME
  publish "$1" "$stage/$2"
  (cd "$stage" && zip -qr9 "$out/$2.zip" "$2")
}

mac_package() { # mac_package RID NAME
  local contents="$stage/$2/Escape from Dezar.app/Contents"
  publish "$1" "$contents/MacOS"
  mkdir -p "$contents/Resources"
  cp "$stage/icon/icon.icns" "$contents/Resources/EscapeFromDezar.icns"
  cat > "$contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Escape from Dezar</string>
  <key>CFBundleDisplayName</key><string>Escape from Dezar</string>
  <key>CFBundleIdentifier</key><string>games.dezar.escapefromdezar</string>
  <key>CFBundleExecutable</key><string>EscapeFromDezar</string>
  <key>CFBundleIconFile</key><string>EscapeFromDezar</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
  # -y keeps links as links; zip keeps the programs' execute bits.
  (cd "$stage/$2" && zip -qry9 "$out/$2.zip" "Escape from Dezar.app")
}

for rid in "${rids[@]}"; do
  name=EscapeFromDezar-$version-$rid
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    linux-*) linux_package "$rid" "$name"; archive=$out/$name.tar.gz ;;
    win-*) windows_package "$rid" "$name"; archive=$out/$name.zip ;;
    osx-*) mac_package "$rid" "$name"; archive=$out/$name.zip ;;
  esac
  awk -v name="$(basename "$archive")" -v size="$(stat -c %s "$archive")" 'BEGIN { printf "%-45s %6.1f MB\n", name, size / 1e6 }'
done
