#!/usr/bin/env bash
# Builds the player's downloads into artifacts/packages/: a self-contained Linux tarball, a .deb
# and a self-contained Windows zip, each with the third-party notices the build writes.
#   bash scripts/package.sh            all three
#   bash scripts/package.sh --linux    the tarball and the .deb only (what the packaging test builds)
# Needs the .NET SDK, dpkg-deb and zip (or python3); the runtime packs come from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

targets=(linux windows)
[ "${1:-}" = "--linux" ] && targets=(linux)

out=$root/artifacts/packages
work=$(mktemp -d "${TMPDIR:-/tmp}/mofuru-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$out" "$work/source"
name=mofuru-reversi
# A clean checkout of its own: the repository's files (committed or not, as git sees them) without
# any bin/ or obj/, so nothing built here before leaks in, and the checkout's own builds (which the
# tests run from) are never rebuilt under them.
git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do
  [ -e "$f" ] && install -D -m "$(stat -c %a "$f")" "$f" "$work/source/$f"
done
project=$work/source/src/MofuruReversi.Desktop/MofuruReversi.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)

# ReadyToRun: precompiled code, so the first start does not wait for the JIT (see README for the figures).
publish() { # RID FOLDER [extra msbuild arguments]
  local rid=$1 dir=$2; shift 2
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v q \
    -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$dir" "$@"
}

# The release date is the last commit's, so a package built twice from one checkout says the same.
released=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
echo "version $version"
# The icons: painted by the game's own art code (the Linux build paints them, for every package).
publish linux-x64 "$work/linux"
mv "$work/linux/MofuruReversi.Desktop" "$work/linux/MofuruReversi"
"$work/linux/MofuruReversi" --paint-icons "$work/icons" >/dev/null

desktop_entry() { # EXEC
  cat <<EOF
[Desktop Entry]
Type=Application
Name=Mofuru Reversi
Name[ja]=もふるリバーシ
GenericName=Reversi
GenericName[ja]=リバーシ
Comment=Reversi against the computer, a friend or online, hosted by the fluffy Mofuru
Comment[ja]=もふもふのもふるといっしょに、コンピュータや友だち、オンラインでリバーシ
Exec=$1
Icon=$name
Terminal=false
Categories=Game;BoardGame;
Keywords=reversi;board;game;
EOF
}

metainfo() {
  cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>io.mofuru.reversi</id>
  <metadata_license>CC0-1.0</metadata_license>
  <project_license>LicenseRef-proprietary</project_license>
  <name>Mofuru Reversi</name>
  <name xml:lang="ja">もふるリバーシ</name>
  <summary>Reversi hosted by the fluffy mascot Mofuru</summary>
  <summary xml:lang="ja">もふるといっしょにあそぶリバーシ</summary>
  <description>
    <p>An 8 × 8 Reversi board against the computer at ten levels, against a second person at the same
      computer, or online against another player through a match server. The mascot Mofuru tells a bit of
      trivia whenever your turn begins.</p>
  </description>
  <launchable type="desktop-id">$name.desktop</launchable>
  <icon type="stock">$name</icon>
  <categories>
    <category>Game</category>
    <category>BoardGame</category>
  </categories>
  <content_rating type="oars-1.1" />
  <releases>
    <release version="$version" date="$released" />
  </releases>
</component>
EOF
}

readme() { # what follows "To start it"
  cat <<EOF
Mofuru Reversi $version

A desktop Reversi game: against the computer at ten levels, against a second person at the same
computer, or online through a match server.

To start it: $1

It needs no .NET installed. It needs OpenGL (Mesa's drivers will do), and on Linux fontconfig and a
Japanese font (Debian: apt-get install libgl1 libgl1-mesa-dri fontconfig fonts-noto-cjk).
Options: MofuruReversi --help.

The save files go to the player's data folder (~/.local/share/MofuruReversi on Linux,
%LOCALAPPDATA%\\MofuruReversi on Windows). THIRD-PARTY-NOTICES.txt lists the software the game is
built with and its licences; the game shows it too (the "?" button, Licences).
EOF
}

if [[ " ${targets[*]} " == *" linux "* ]]; then
  # The tarball: one folder to unpack anywhere.
  folder=MofuruReversi-$version-linux-x64
  tdir=$work/tar/$folder
  mkdir -p "$tdir"
  cp -a "$work/linux/." "$tdir/"
  for size in 64 128 256 512; do cp "$work/icons/$name-$size.png" "$tdir/"; done
  desktop_entry MofuruReversi >"$tdir/$name.desktop"
  metainfo >"$tdir/io.mofuru.reversi.metainfo.xml"
  readme "run ./MofuruReversi in this folder (or add $name.desktop to your menu, with Exec set to its full path)." >"$tdir/README.txt"
  tar -C "$work/tar" -czf "$out/$folder.tar.gz" --owner=0 --group=0 "$folder"
  echo "$out/$folder.tar.gz"

  # The .deb: under /opt, a launcher on the path, the menu entry and the icons in the hicolor theme.
  deb=$work/deb
  mkdir -p "$deb/DEBIAN" "$deb/opt/$name" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" "$deb/usr/share/doc/$name"
  cp -a "$work/linux/." "$deb/opt/$name/"
  for size in 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$work/icons/$name-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/$name.png"
  done
  printf '#!/bin/sh\nexec /opt/%s/MofuruReversi "$@"\n' "$name" >"$deb/usr/bin/$name"
  chmod 755 "$deb/usr/bin/$name"
  desktop_entry "$name" >"$deb/usr/share/applications/$name.desktop"
  metainfo >"$deb/usr/share/metainfo/io.mofuru.reversi.metainfo.xml"
  readme "mofuru-reversi, or Mofuru Reversi in the applications menu." >"$deb/usr/share/doc/$name/README"
  cp "$work/linux/THIRD-PARTY-NOTICES.txt" "$deb/usr/share/doc/$name/copyright"
  size_kb=$(du -sk "$deb" | cut -f1)
  # What the self-contained program still takes from the system: the C and C++ libraries, ICU and
  # OpenSSL for .NET, an OpenGL driver and X for the window, fontconfig and a Japanese font for text.
  cat >"$deb/DEBIAN/control" <<EOF
Package: $name
Version: $version
Architecture: amd64
Maintainer: Mofuru Reversi team <support@mofuru.invalid>
Installed-Size: $size_kb
Depends: libc6, libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64, libgl1, libgl1-mesa-dri, libx11-6, fontconfig, fonts-noto-cjk | fonts-ipafont-gothic | fonts-vlgothic | fonts-takao-gothic
Section: games
Priority: optional
Homepage: https://mofuru.invalid/reversi
Description: Reversi hosted by the fluffy mascot Mofuru
 An 8 x 8 Reversi board against the computer at ten levels, against a second
 person at the same computer, or online through a match server.
EOF
  dpkg-deb --root-owner-group --build "$deb" "$out/${name}_${version}_amd64.deb" >/dev/null
  echo "$out/${name}_${version}_amd64.deb"
fi

if [[ " ${targets[*]} " == *" windows "* ]]; then
  # The icon goes into the executable's resources at build time.
  folder=MofuruReversi-$version-win-x64
  wdir=$work/zip/$folder
  publish win-x64 "$wdir" -p:ApplicationIcon="$work/icons/$name.ico"
  mv "$wdir/MofuruReversi.Desktop.exe" "$wdir/MofuruReversi.exe"
  readme "double-click MofuruReversi.exe." | sed 's/$/\r/' >"$wdir/README.txt"
  rm -f "$out/$folder.zip"
  (cd "$work/zip" && zip -qr9 "$out/$folder.zip" "$folder")
  echo "$out/$folder.zip"
fi
