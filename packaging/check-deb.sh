#!/usr/bin/env bash
# Checks a built Debian package of Tessaro without installing it: its control fields and
# dependencies, that every file a player needs is in it and sound (the command, the app and
# Raylib's library with the symbol table the app reads, the menu entry, the icons at their sizes,
# the metainfo and man page at the app's version), that the app in it runs with no .NET on PATH,
# and that lintian, desktop-file-validate and appstreamcli find nothing wrong.
#
#   packaging/check-deb.sh out/tessaro_VERSION_ARCH.deb
set -euo pipefail
deb=$(realpath "${1:?the .deb to check}")
work=$(mktemp -d /tmp/tessaro-deb-XXXXXX)
trap 'rm -rf "$work"' EXIT
problems=0
bad() { echo "check-deb: $*" >&2; problems=$((problems + 1)); }

dpkg-deb -x "$deb" "$work/root"
field() { dpkg-deb -f "$deb" "$1"; }
[[ "$(field Package)" == tessaro ]] || bad "the package is not named tessaro"
version=$(field Version)
[[ "$(basename "$deb")" == "tessaro_${version}_$(field Architecture).deb" ]] || bad "the file name does not match the package's version and architecture"
depends=$(field Depends)
for lib in libc6 libpulse0 libasound2 libx11-6 libgl1 fonts-dejavu-core; do
  [[ ", $depends," == *", $lib"[\ ,]* ]] || bad "it does not depend on $lib"
done
recommends=$(field Recommends)
for p in xdg-utils fluid-soundfont-gm; do
  [[ "$recommends" == *"$p"* ]] || bad "it does not recommend $p"
done

r="$work/root"
[[ "$(readlink "$r/usr/bin/tessaro")" == ../lib/tessaro/Tessaro.Desktop ]] || bad "/usr/bin/tessaro does not lead to the app"
[[ -x "$r/usr/lib/tessaro/Tessaro.Desktop" ]] || bad "the app is not there or not executable"
nm "$r/usr/lib/tessaro/libraylib.so" > "$work/symbols" 2>/dev/null || true
if ! grep -q ' glfwSetMouseButtonCallback$' "$work/symbols"; then
  bad "libraylib.so has lost the symbol table the app finds GLFW's event functions in"
fi
find "$r" -name '*.pdb' -o -name '*.dbg' -o -name 'libcoreclrtraceptprovider.so' | grep -q . && bad "it carries debugging files or the LTTng provider"

# The app in the package, run where no .NET can be found.
app_version=$(env -i PATH=/usr/bin:/bin "$r/usr/lib/tessaro/Tessaro.Desktop" --version) || bad "the packaged app does not run --version"
[[ "$app_version" == "Tessaro $version" ]] || bad "the app says '$app_version', the package $version"
env -i PATH=/usr/bin:/bin "$r/usr/lib/tessaro/Tessaro.Desktop" --help > "$work/help" || bad "the packaged app does not run --help"
grep -q '^Usage: tessaro' "$work/help" || bad "the packaged app prints no help"

for size in 16 22 24 32 48 64 128 256 512; do
  png="$r/usr/share/icons/hicolor/${size}x$size/apps/tessaro.png"
  # The PNG signature, then the width and height (big-endian) at bytes 16 and 20.
  read -r w h < <(od -An -j16 -N8 -tu1 "$png" 2>/dev/null | awk '{ print $1*16777216+$2*65536+$3*256+$4, $5*16777216+$6*65536+$7*256+$8 }') || true
  [[ "${w:-}" == "$size" && "${h:-}" == "$size" ]] || bad "the ${size}x$size icon is ${w:-missing}x${h:-}"
done
meta=$(ls "$r/usr/share/metainfo/"*.metainfo.xml 2>/dev/null | head -n 1)
[[ -n "$meta" ]] && grep -q "<release version=\"$version\"" "$meta" || bad "the metainfo does not name version $version"
zcat "$r/usr/share/man/man6/tessaro.6.gz" > "$work/man" 2>/dev/null || true
grep -q "^\.TH TESSARO 6 .*Tessaro $version" "$work/man" || bad "the man page is not tessaro(6) at version $version"
# Every option of the help is an entry of the man page.
for option in $(grep -oE '^  --[a-z-]+' "$work/help"); do
  grep -qF "\\fB$(sed 's/-/\\-/g' <<< "$option")\\fR" "$work/man" || bad "the man page leaves out $option"
done
[[ -s "$r/usr/share/doc/tessaro/copyright" ]] || bad "no copyright file"

desktop-file-validate "$r/usr/share/applications/tessaro.desktop" || bad "desktop-file-validate"
[[ -n "$meta" ]] && { appstreamcli validate --no-net "$meta" >/dev/null || bad "appstreamcli validate: $(appstreamcli validate --no-net "$meta" 2>&1 | head -n 5)"; }
if ! lintian --fail-on error,warning "$deb" > "$work/lintian" 2>&1; then
  bad "lintian: $(grep -v 'running with root privileges' "$work/lintian")"
fi

if ((problems > 0)); then
  echo "check-deb: $problems problem(s) in $(basename "$deb")" >&2
  exit 1
fi
echo "check-deb: $(basename "$deb") is sound ($(du -k "$deb" | cut -f1) KiB, installs $(field Installed-Size) KiB)"
