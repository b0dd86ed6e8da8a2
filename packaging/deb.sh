#!/usr/bin/env bash
# Builds the Debian package of Tessaro from the self-contained build (packaging/publish.sh):
#
#   packaging/deb.sh [x64|arm64]      prints the package's path: out/tessaro_VERSION_ARCH.deb
#
# It holds the app in /usr/lib/tessaro with the command /usr/bin/tessaro, the menu entry and its
# icon in every hicolor size (drawn by the app itself), the software centre's metainfo, the man
# page tessaro(6) made from the app's --help, and the copyright and changelog files Debian asks
# for. The version is the one the app prints with --version (set once, in Directory.Build.props).
# It needs dpkg-deb and, for the native build, clang. The package is built on a machine of its
# own architecture, because the app draws the icons and writes the help for the man page.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
root=$(cd "$here/.." && pwd)

arch=${1:-$(uname -m)}
case "$arch" in
  x86_64 | amd64 | x64) arch=x64 debarch=amd64 machine=x86_64 ;;
  aarch64 | arm64) arch=arm64 debarch=arm64 machine=aarch64 ;;
  *) echo "deb: unknown architecture $arch (x64 or arm64)" >&2; exit 2 ;;
esac
if [[ "$(uname -m)" != "$machine" ]]; then
  echo "deb: build the $debarch package on a $debarch machine: the app itself draws the icons and writes the help" >&2
  exit 2
fi

pub=$("$here/publish.sh" "$arch")
app="$pub/Tessaro.Desktop"
version=$("$app" --version)
version=${version#Tessaro }
if [[ ! "$version" =~ ^[0-9]+(\.[0-9]+)*$ ]]; then
  echo "deb: the app printed no version a package can carry ($version)" >&2
  exit 1
fi
# The release date of the metainfo and the changelog: the date of the commit built, so that the
# same commit builds the same package.
stamp=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$stamp}
day=$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)
maintainer=${TESSARO_MAINTAINER:-"Tessaro developers <developers@tessaro.app>"}

stage="$root/out/deb/tessaro_${version}_$debarch"
rm -rf -- "$stage"
lib="$stage/usr/lib/tessaro"
doc="$stage/usr/share/doc/tessaro"
install -d -m 755 "$lib" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo" \
  "$stage/usr/share/man/man6" "$doc" "$stage/DEBIAN"

# The published folder, less debugging symbols; shared objects not executable, as Debian wants.
# Raylib's library keeps its symbol table: the app finds GLFW's unexported event functions there.
(cd "$pub" && find . -type f ! -name '*.pdb' ! -name '*.dbg' -print0) | while IFS= read -r -d '' f; do
  install -D -m 644 "$pub/$f" "$lib/$f"
done
chmod 755 "$lib/Tessaro.Desktop"
[[ -f "$lib/createdump" ]] && chmod 755 "$lib/createdump"
strip --remove-section=.comment --remove-section=.note "$lib/Tessaro.Desktop"
install -d -m 755 "$stage/usr/share/lintian/overrides"
cat > "$stage/usr/share/lintian/overrides/tessaro" <<'OVERRIDES'
# The app reads GLFW's event functions, which Raylib links in without exporting, from this symbol table.
tessaro: unstripped-binary-or-object [usr/lib/tessaro/libraylib.so]
OVERRIDES
chmod 644 "$stage/usr/share/lintian/overrides/tessaro"
ln -s ../lib/tessaro/Tessaro.Desktop "$stage/usr/bin/tessaro"

install -m 644 "$here/tessaro.desktop" "$stage/usr/share/applications/tessaro.desktop"
for size in 16 22 24 32 48 64 128 256 512; do
  icon="$stage/usr/share/icons/hicolor/${size}x$size/apps/tessaro.png"
  install -d -m 755 "$(dirname "$icon")"
  "$app" --icon "$icon" --icon-size "$size"
  chmod 644 "$icon"
done
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" "$here/tessaro.metainfo.xml.in" \
  > "$stage/usr/share/metainfo/app.tessaro.piano.metainfo.xml"
chmod 644 "$stage/usr/share/metainfo/app.tessaro.piano.metainfo.xml"

"$app" --help | "$here/manpage.sh" "$version" "$day" | gzip -9n > "$stage/usr/share/man/man6/tessaro.6.gz"
chmod 644 "$stage/usr/share/man/man6/tessaro.6.gz"

install -m 644 "$here/copyright" "$doc/copyright"
gzip -9n < "$root/README.md" > "$doc/README.md.gz"
# The notices travel with the runtime pack the build took (the native one for the native build).
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
notices=$(find "$nuget/microsoft.netcore.app.runtime.nativeaot.linux-$arch" "$nuget/microsoft.netcore.app.runtime.linux-$arch" \
  -name THIRD-PARTY-NOTICES.TXT 2>/dev/null | sort -V | tail -n 1)
if [[ -z "$notices" ]]; then
  echo "deb: the .NET runtime's third-party notices are not in the NuGet cache" >&2
  exit 1
fi
gzip -9n < "$notices" > "$doc/dotnet-third-party-notices.txt.gz"
chmod 644 "$doc"/*.gz
{
  echo "tessaro ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- $maintainer  $(date -u -R -d "@$SOURCE_DATE_EPOCH")"
} | gzip -9n > "$doc/changelog.gz"
chmod 644 "$doc/changelog.gz"

# What the app loads by name at run time, which no ELF header of its own names: the sound server's
# libraries, ALSA for MIDI keyboards, and the X11 and OpenGL libraries Raylib's window opens. The
# rest (the C library) comes from the executables themselves.
shlibs=$(cd "$stage" && mkdir -p debian && printf 'Source: tessaro\n\nPackage: tessaro\nArchitecture: any\n' > debian/control \
  && find usr/lib/tessaro -type f \( -name '*.so' -o -name Tessaro.Desktop -o -name createdump \) -print0 \
    | xargs -0 dpkg-shlibdeps -O -l"usr/lib/tessaro" 2>/dev/null | sed -n 's/^shlibs:Depends=//p'; rm -rf debian)
depends="${shlibs:+$shlibs, }libpulse0, libasound2, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libgl1, fonts-dejavu-core"
size=$(du -sk --apparent-size "$stage" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: tessaro
Version: $version
Architecture: $debarch
Maintainer: $maintainer
Installed-Size: $size
Depends: $depends
Recommends: xdg-utils, fluid-soundfont-gm
Section: sound
Priority: optional
Homepage: https://tessaro.app
Description: virtual piano with 88 keys
 Tessaro is a virtual piano for the desktop: an 88-key keyboard (A0 to C8)
 played with the mouse, with several fingers on a touch screen, with two rows
 of the computer keyboard or from a MIDI keyboard. It sounds a grand piano, an
 electric piano or a steel-string guitar, dry or in a concert hall, from an
 installed General MIDI SoundFont or from its own built-in bank.
 .
 Every key press earns a coin; coins buy colour styles, elements and
 instruments. Takes record what is played as standard MIDI files.
CONTROL
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
chmod 644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"

deb="$root/out/tessaro_${version}_$debarch.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >&2
echo "$deb"
