#!/usr/bin/env bash
# Installs Tessaro for the current user under ~/.local (or $PREFIX): the published app in
# lib/tessaro, a `tessaro` command in bin, the menu entry in share/applications and the icon,
# drawn by the app itself, in share/icons. Run it again to update; `./install.sh --uninstall`
# removes what it installed.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
prefix=${PREFIX:-$HOME/.local}
app="$prefix/lib/tessaro"
icon="$prefix/share/icons/hicolor/256x256/apps/tessaro.png"
entry="$prefix/share/applications/tessaro.desktop"

if [[ "${1:-}" == "--uninstall" ]]; then
  rm -rf -- "$app"
  rm -f -- "$prefix/bin/tessaro" "$icon" "$entry"
  echo "Tessaro removed from $prefix"
  exit 0
fi

rm -rf -- "$app"
dotnet publish "$here/src/Tessaro.Desktop/Tessaro.Desktop.csproj" -c Release -r linux-x64 --self-contained false -o "$app"
mkdir -p "$prefix/bin" "$(dirname "$icon")" "$(dirname "$entry")"
ln -sfn "$app/Tessaro.Desktop" "$prefix/bin/tessaro"
"$app/Tessaro.Desktop" --icon "$icon"
sed "s|^Exec=tessaro$|Exec=$prefix/bin/tessaro|" "$here/packaging/tessaro.desktop" > "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database "$prefix/share/applications" 2>/dev/null || true
echo "Tessaro installed: $prefix/bin/tessaro, $entry, $icon"
