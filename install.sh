#!/usr/bin/env bash
# Installs Tessaro for the current user under ~/.local (or $PREFIX): the self-contained build in
# lib/tessaro (it needs no .NET to run), a `tessaro` command in bin, the menu entry in
# share/applications, the icon, drawn by the app itself, in every hicolor size in share/icons, and
# the man page in share/man. Run it again to update; `./install.sh --uninstall` removes what it
# installed. `./install.sh --ready-to-run` builds without clang (a ReadyToRun build, slower to start).
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
prefix=${PREFIX:-$HOME/.local}
app="$prefix/lib/tessaro"
icons="$prefix/share/icons/hicolor"
sizes=(16 22 24 32 48 64 128 256 512)
entry="$prefix/share/applications/tessaro.desktop"
man="$prefix/share/man/man6/tessaro.6"

if [[ "${1:-}" == "--uninstall" ]]; then
  rm -rf -- "$app"
  rm -f -- "$prefix/bin/tessaro" "$entry" "$man"
  for size in "${sizes[@]}"; do
    rm -f -- "$icons/${size}x$size/apps/tessaro.png"
  done
  echo "Tessaro removed from $prefix"
  exit 0
fi

mode=()
[[ "${1:-}" == "--ready-to-run" ]] && mode=(--ready-to-run)
TESSARO_PUBLISH_DIR="$app" "$here/packaging/publish.sh" "${mode[@]}" >/dev/null
mkdir -p "$prefix/bin" "$(dirname "$entry")" "$(dirname "$man")"
ln -sfn "$app/Tessaro.Desktop" "$prefix/bin/tessaro"
for size in "${sizes[@]}"; do
  mkdir -p "$icons/${size}x$size/apps"
  "$app/Tessaro.Desktop" --icon "$icons/${size}x$size/apps/tessaro.png" --icon-size "$size"
done
version=$("$app/Tessaro.Desktop" --version)
"$app/Tessaro.Desktop" --help | "$here/packaging/manpage.sh" "${version#Tessaro }" "$(date -u +%F)" > "$man"
sed "s|^Exec=tessaro$|Exec=$prefix/bin/tessaro|" "$here/packaging/tessaro.desktop" > "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q "$icons" 2>/dev/null || true
echo "$version installed: $prefix/bin/tessaro, $entry, icons in $icons"
