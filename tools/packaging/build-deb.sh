#!/usr/bin/env bash
# Builds kivora_<version>_amd64.deb: the self-contained app under /opt/kivora, a `kivora` command on the path,
# a desktop entry and an icon. Usage: tools/packaging/build-deb.sh [OUT_DIR]   (default: artifacts/)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-artifacts}"
version="${KIVORA_VERSION:-0.1.$(git rev-list --count HEAD 2>/dev/null || echo 0)}"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# Self-contained with ReadyToRun code: no .NET needed on the target, and start-up skips most JIT work.
dotnet publish src/Kivora -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
  -o "$stage/opt/kivora" --nologo -v quiet
rm -f "$stage"/opt/kivora/*.pdb

install -d "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/icons/hicolor/scalable/apps" "$stage/DEBIAN"
ln -s /opt/kivora/Kivora "$stage/usr/bin/kivora"
install -m 0644 tools/packaging/kivora.desktop "$stage/usr/share/applications/kivora.desktop"
install -m 0644 tools/packaging/kivora.svg "$stage/usr/share/icons/hicolor/scalable/apps/kivora.svg"

size_kb=$(du -sk "$stage" | cut -f1)
cat > "$stage/DEBIAN/control" <<CONTROL
Package: kivora
Version: $version
Architecture: amd64
Maintainer: Kivora team <kivora@localhost>
Installed-Size: $size_kb
Section: education
Priority: optional
Depends: libc6, libstdc++6, libgcc-s1, zlib1g, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64, libfontconfig1, libx11-6, libxext6, libxcursor1, libxi6, libxrandr2, libxfixes3, libgl1 | libegl1
Recommends: tesseract-ocr, tesseract-ocr-kor, espeak-ng, xdg-utils, zenity
Description: Korean for learners: lessons, quizzes, translation and analysis
 Fourteen lesson units with quizzes, translation and analysis of Korean typed,
 spoken or photographed (every morpheme with its meaning, names in colour),
 a dictionary, a word book and a Covid-19 word list, for learners whose own
 language is one of eleven. Works offline: the language services run inside
 the app.
CONTROL

mkdir -p "$out"
deb="$out/kivora_${version}_amd64.deb"
dpkg-deb --build --root-owner-group "$stage" "$deb" >/dev/null
echo "$deb"
