#!/usr/bin/env bash
# Makes the desktop open links of the game's own scheme (io.ropedelivery.game:...) with ./play, so a wallet
# login that returns through such a link reaches the game. Writes the user's desktop entry only when its
# content changes, and registers it then; quiet, and harmless where there is no desktop.
set -euo pipefail
play="$1"
applications="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$applications/rope-delivery.desktop"
scheme_type="x-scheme-handler/io.ropedelivery.game"

# A quoted Exec argument escapes ", `, $ and \ with a backslash; the desktop file escapes that backslash again.
quoted=$(printf '%s' "$play" | sed -e 's/[\\"`$]/\\\\&/g')
content="[Desktop Entry]
Type=Application
Name=Rope Delivery
Comment=Physics puzzle deliveries that earn sats
Exec=\"$quoted\" %u
Terminal=false
NoDisplay=true
MimeType=$scheme_type;
Categories=Game;"

if [[ -f "$entry" && "$(cat "$entry")" == "$content" ]]; then
    exit 0
fi
mkdir -p "$applications"
printf '%s\n' "$content" > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v xdg-mime >/dev/null 2>&1; then
    xdg-mime default rope-delivery.desktop "$scheme_type" >/dev/null 2>&1 || true
fi
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$applications" >/dev/null 2>&1 || true
fi
