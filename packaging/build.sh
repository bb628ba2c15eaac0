#!/usr/bin/env bash
# Builds Spinshield's packages from this checkout: a Debian package and a .tar.gz of the same tree.
#
#   packaging/build.sh [OUT_DIR]        (default: packaging/out)
#
# Needs the .NET SDK of global.json, dpkg-deb and gzip. The game is published for linux-x64,
# self-contained and compiled ahead of time (ReadyToRun), into /opt/spinshield; /usr/bin/spinshield
# starts it. The icons are the game's own emblem, painted by the game itself at every size here.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/packaging/out}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/spinshield-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT

id="org.spinshield.Spinshield"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
[ -n "$version" ] || { echo "packaging: no <Version> in Directory.Build.props" >&2; exit 1; }
date="$(sed -n "s/^## \[$version\] - \([0-9-]*\).*/\1/p" "$root/CHANGELOG.md" | head -n 1)"
[ -n "$date" ] || { echo "packaging: CHANGELOG.md has no entry for $version" >&2; exit 1; }
arch=amd64
stage="$work/spinshield_${version}_${arch}"
echo "packaging: Spinshield $version ($date)"

# The game, published whole (runtime included) into /opt/spinshield.
app="$stage/opt/spinshield"
dotnet publish "$root/src/Spinshield/Spinshield.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
  --nologo -v q -o "$app" >&2
rm -f "$app"/*.pdb "$app"/*.dbg
# The libraries come from NuGet with their symbols; a package ships them stripped.
strip --strip-unneeded "$app/libraylib.so" "$app/libe_sqlite3.so"

# The command: a game's place is /usr/games, and /usr/bin/spinshield leads there too. The script
# finds the game from its own place, so an unpacked tree runs as an installed one does.
mkdir -p "$stage/usr/games" "$stage/usr/bin"
cat > "$stage/usr/games/spinshield" <<'LAUNCHER'
#!/bin/sh
# Starts Spinshield, installed whole under /opt/spinshield.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/../../opt/spinshield/Spinshield" "$@"
LAUNCHER
ln -s ../games/spinshield "$stage/usr/bin/spinshield"

# The launcher entry, the metainfo, the manual page.
share="$stage/usr/share"
install -D -m 644 "$root/packaging/$id.desktop" "$share/applications/$id.desktop"
mkdir -p "$share/metainfo"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$root/packaging/$id.metainfo.xml.in" > "$share/metainfo/$id.metainfo.xml"
mkdir -p "$share/man/man6"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$root/packaging/spinshield.6" | gzip -9n > "$share/man/man6/spinshield.6.gz"

# The icons: the game's emblem at the usual sizes, painted by the published game itself.
for size in 16 22 24 32 48 64 128 256 512; do
  dir="$share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  "$app/Spinshield" emblem "$size" "$dir/$id.png"
done

# The licence, the notices (the runtime's own among them) and the changes.
doc="$share/doc/spinshield"
mkdir -p "$doc"
install -m 644 "$root/LICENSE" "$doc/LICENSE"
install -m 644 "$root/THIRD-PARTY-NOTICES.md" "$doc/THIRD-PARTY-NOTICES.md"
runtime_notices="$(dirname "$(command -v dotnet)")/ThirdPartyNotices.txt"
[ -f "$runtime_notices" ] || runtime_notices="$(dirname "$(readlink -f "$(command -v dotnet)")")/ThirdPartyNotices.txt"
[ -f "$runtime_notices" ] && install -m 644 "$runtime_notices" "$doc/dotnet-ThirdPartyNotices.txt"
gzip -9n < "$root/CHANGELOG.md" > "$doc/CHANGELOG.md.gz"
# Debian's own form of the same changes, newest first, one entry a version.
awk -v maint="The Spinshield developers <developers@spinshield.org>" '
  function wrap(text,   words, n, i, line, out) {
    n = split(text, words, " "); line = "  *"; out = ""
    for (i = 1; i <= n; i++) {
      if (length(line) + 1 + length(words[i]) > 78) { out = out line "\n"; line = "   " }
      line = line " " words[i]
    }
    return out line "\n"
  }
  function flush() { if (item != "") { printf "%s", wrap(item); item = "" } }
  function close_entry() { flush(); if (open) { printf "\n -- %s  %s\n\n", maint, stamp; open = 0 } }
  /^## \[[0-9]/ {
    close_entry()
    v = $2; gsub(/[\[\]]/, "", v); d = $4
    cmd = "date -u -R -d " d " 2>/dev/null"; cmd | getline stamp; close(cmd)
    printf "spinshield (%s) unstable; urgency=medium\n\n", v; open = 1; next
  }
  /^## / { close_entry(); next }
  open && /^### / { flush(); section = $2; next }
  open && /^- / { flush(); sub(/^- /, ""); item = section ": " $0; next }
  open && /^  [^ ]/ && item != "" { sub(/^ +/, ""); item = item " " $0; next }
  END { close_entry() }
' "$root/CHANGELOG.md" | sed -e :a -e '/^\n*$/{$d;N;ba' -e '}' | gzip -9n > "$doc/changelog.gz"
{
  echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
  echo "Upstream-Name: Spinshield"
  echo "Source: https://spinshield.org/"
  echo
  echo "Files: *"
  echo "Copyright: 2026-2027 The Spinshield developers"
  echo "License: Expat"
  echo
  echo "Files: opt/spinshield/libraylib.so opt/spinshield/Raylib-cs.dll"
  echo "Copyright: 2013-2024 Ramon Santamaria; 2018-2024 the Raylib-cs contributors"
  echo "License: Zlib"
  echo
  echo "Files: opt/spinshield/Aether.Physics2D.dll"
  echo "Copyright: 2015-2024 Kastellanos Nikolaos"
  echo "License: MS-PL"
  echo
  echo "Files: opt/spinshield/libe_sqlite3.so"
  echo "Copyright: none (SQLite is in the public domain); packaging 2014-2024 SourceGear, LLC"
  echo "License: public-domain and Apache-2.0"
  echo
  echo "Files: opt/spinshield/SQLitePCLRaw.*"
  echo "Copyright: 2014-2024 SourceGear, LLC"
  echo "License: Apache-2.0"
  echo
  echo "Files: opt/spinshield/Microsoft.* opt/spinshield/System.* opt/spinshield/lib*.so opt/spinshield/createdump opt/spinshield/Spinshield"
  echo "Copyright: .NET Foundation and Contributors"
  echo "License: Expat"
  echo
  echo "License: Expat"
  sed -n '5,$p' "$root/LICENSE" | sed 's/^$/./; s/^/ /'
  echo
  echo "License: Zlib, MS-PL, public-domain, Apache-2.0"
  echo " The full texts are in /usr/share/doc/spinshield/THIRD-PARTY-NOTICES.md; the Apache"
  echo " License 2.0 is also in /usr/share/common-licenses/Apache-2.0."
} > "$doc/copyright"

# The one rule Debian has that this layout breaks on purpose: a self-contained game under /opt.
mkdir -p "$share/lintian/overrides"
cat > "$share/lintian/overrides/spinshield" <<'OVERRIDES'
# The game ships whole (its own .NET runtime) under /opt/spinshield, apart from the system's libraries.
spinshield: dir-or-file-in-opt *
spinshield: embedded-library *
# The command is /usr/games/spinshield, as a game's is; /usr/bin/spinshield leads there for players who look for it there.
spinshield: package-section-games-but-has-usr-bin
OVERRIDES

# Ownership and modes as a package has them.
find "$stage" -type d -exec chmod 755 {} +
find "$stage" -type f -exec chmod 644 {} +
chmod 755 "$app/Spinshield" "$stage/usr/games/spinshield"
[ -f "$app/createdump" ] && chmod 755 "$app/createdump"

# The Debian package.
mkdir -p "$stage/DEBIAN"
installed="$(du -sk --exclude=DEBIAN "$stage" | cut -f1)"
cat > "$stage/DEBIAN/control" <<CONTROL
Package: spinshield
Version: $version
Architecture: $arch
Maintainer: The Spinshield developers <developers@spinshield.org>
Installed-Size: $installed
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libasound2 | libasound2t64, fontconfig, fonts-dejavu-core
Section: games
Priority: optional
Homepage: https://spinshield.org/
Description: portrait arcade game: turn the shape to meet every ball
 A coloured shape stands in the middle of a portrait screen and balls fly
 in towards it. Turn the shape so each ball strikes the side of its own
 colour: a ball on its colour scores, a ball on another colour ends the
 match. Classic (endless), story chapters with enemy waves, a shop of
 backgrounds and upgrades, leaderboards and achievements kept on this
 computer. Mouse, keyboard or gamepad.
CONTROL
(cd "$stage" && find . -path ./DEBIAN -prune -o -type f -print | sed 's:^\./::' | LC_ALL=C sort | xargs -d '\n' md5sum) > "$stage/DEBIAN/md5sums"
chmod 644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"
deb="$out/spinshield_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >&2

# The same tree for other distributions, with a note on installing it.
rm -rf "$stage/DEBIAN"
cat > "$stage/INSTALL.txt" <<INSTALL
Spinshield $version for Linux (x86-64)

This is the tree the Debian package installs. To install it for every user:

    sudo tar -C / --strip-components=1 -xzf spinshield-$version-linux-x64.tar.gz \\
        spinshield-$version/opt spinshield-$version/usr

then start "spinshield" (or Spinshield from the desktop's game menu). To try it without
installing, unpack it anywhere and run spinshield-$version/opt/spinshield/Spinshield.

The game needs the system's OpenGL, X11 and ALSA libraries, fontconfig and a sans-serif
font (DejaVu Sans, Noto Sans or Liberation Sans). It keeps the player's data in
~/.local/share/spinshield, its settings in ~/.config/spinshield and its logs in
~/.local/state/spinshield. To remove it, delete /opt/spinshield, /usr/bin/spinshield and
the files it put under /usr/share (applications, metainfo, icons/hicolor, man/man6, doc).
INSTALL
tarball="$out/spinshield-$version-linux-x64.tar.gz"
tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name \
  --transform "s:^spinshield_${version}_${arch}:spinshield-$version:" -czf "$tarball" "spinshield_${version}_${arch}"

echo "$deb"
echo "$tarball"
