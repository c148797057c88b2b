#!/usr/bin/env bash
# Regenerates every tile image set under app/assets/Textures/PaiImageSet/.
# The glyph font is WenQuanYi Micro Hei (Apache-2.0) from the Debian package fonts-wqy-microhei;
# pass its .ttc (or any font with the same glyphs) as the first argument to skip the download.
# Extra arguments go to the program, e.g. --sheets /tmp/sheets for check pictures of whole sets.
set -euo pipefail
cd "$(dirname "$0")"
root="$(cd ../.. && pwd)"

font="${1:-}"
if [ -n "$font" ] && [ -f "$font" ]; then
  shift
else
  font=""
  for candidate in /usr/share/fonts/truetype/wqy/wqy-microhei.ttc; do
    [ -f "$candidate" ] && font="$candidate"
  done
fi

work=""
if [ -z "$font" ]; then
  work="$(mktemp -d)"
  trap 'rm -rf "$work"' EXIT
  (cd "$work" && apt-get download fonts-wqy-microhei >/dev/null)
  dpkg-deb -x "$work"/fonts-wqy-microhei_*.deb "$work/pkg"
  font="$(find "$work/pkg" -name 'wqy-microhei.ttc' | head -n 1)"
  [ -n "$font" ] || { echo "wqy-microhei.ttc not found in the package" >&2; exit 1; }
fi

dotnet run --project "$(pwd)/TileArt.csproj" -c Release -- --font "$font" --out "$root/app/assets/Textures/PaiImageSet" "$@"
bash "$(pwd)/check.sh"
