#!/usr/bin/env bash
# Builds Tapaleta as people install it, into dist/:
#   linux-x64  tapaleta-VERSION-linux-x64.tar.gz (unpack, run ./tapaleta) and tapaleta_VERSION_amd64.deb
#   win-x64    tapaleta-VERSION-win-x64.zip (Tapaleta\Tapaleta.exe) and tapaleta-VERSION-win-x64-setup.exe
#   osx-arm64  tapaleta-VERSION-osx-arm64.zip (Tapaleta.app)
# Usage: ./package.sh [linux-x64|win-x64|osx-arm64|all]...   (default: all)
# Every build is self-contained (no .NET needed where it runs), compiled ahead of time and carries
# the content folder. The Linux build is compiled to native code (Native AOT, the Aot profile: needs
# clang); the Windows and macOS builds are ReadyToRun (the Packaged profile): a native link needs
# their own systems' tools, so they are cross-built here that way. The end-to-end tests run the
# Windows ones under Wine and check the macOS bundle's headers and signatures.
set -euo pipefail
cd "$(dirname "$0")"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
dist=dist
# Where the release page publishes the screenshots in docs/ (the AppStream file points software centres there).
site=${TAPALETA_SITE:-https://tapaleta.invalid}
stage="$dist/stage"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(all)
rids=()
for t in "${targets[@]}"; do
  case "$t" in
    all) rids+=(linux-x64 win-x64 osx-arm64) ;;
    linux-x64|win-x64|osx-arm64) rids+=("$t") ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown target '$t' (linux-x64, win-x64, osx-arm64 or all)" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The program for one runtime, published into $stage/RID/program (content in program/content).
publish() {
  local rid=$1 out="$stage/$1/program" profile=Packaged
  if [ "$rid" = linux-x64 ]; then
    profile=Aot
    command -v clang >/dev/null || { echo "package.sh: linux-x64 is compiled to native code, which needs clang (apt install clang)" >&2; exit 1; }
  fi
  rm -rf "$stage/$rid"
  # The trimmer keeps what it did last time when only its switches changed: every package starts clean.
  rm -rf "src/Desktop/obj/Release/net10.0/$rid"
  echo "== $rid: publishing"
  dotnet publish src/Desktop -c Release -r "$rid" -p:PublishProfile="$profile" -o "$out" -nologo -v quiet
  # The game's own symbols come along from the referenced projects; a download needs none.
  find "$out" -name '*.pdb' -delete
  [ -f "$out/content/scenes/scenes.json" ] || { echo "package.sh: $rid: the content folder did not come along" >&2; exit 1; }
}

# Zips FOLDER (its name kept as the top of the archive) into ARCHIVE, keeping the executable bits.
zip_folder() {
  local parent=$1 name=$2 archive=$3
  rm -f "$archive"
  (cd "$parent" && zip -q -r -X -y "$OLDPWD/$archive" "$name")
}

linux() {
  publish linux-x64
  local program="$stage/linux-x64/program"
  # The native libraries come with their symbol tables; the game needs only their dynamic symbols, and
  # raylib's full table (a few hundred kilobytes): the window library's mouse button events are found through it.
  if command -v strip >/dev/null; then
    strip --strip-unneeded "$program/libSkiaSharp.so" "$program/libHarfBuzzSharp.so"
  fi

  # The tarball: the same layout as the package (lib/tapaleta, share/tapaleta) under one folder,
  # with the launcher at its top.
  local name="tapaleta-$version-linux-x64" top="$stage/linux-x64/tar/tapaleta-$version-linux-x64"
  mkdir -p "$top/lib" "$top/share"
  cp -a "$program" "$top/lib/tapaleta"
  mv "$top/lib/tapaleta/content" "$top/share/tapaleta"
  install -m 755 packaging/linux/tapaleta.sh "$top/tapaleta"
  tar -C "$stage/linux-x64/tar" --owner=0 --group=0 --sort=name -czf "$dist/$name.tar.gz" "$name"
  echo "   $dist/$name.tar.gz"

  if command -v dpkg-deb >/dev/null && command -v dpkg-shlibdeps >/dev/null; then deb "$program"
  else echo "   no dpkg-deb and dpkg-shlibdeps here: the .deb is not built (apt install dpkg-dev)"; fi
}

deb() {
  # Laid out as Debian's tools expect a package being built (debian/control beside debian/PACKAGE),
  # so dpkg-shlibdeps can read the binaries' needs from it.
  local program=$1 root="$stage/linux-x64/debian/tapaleta"
  mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/doc/tapaleta"
  cp -a "$program" "$root/usr/lib/tapaleta"
  mv "$root/usr/lib/tapaleta/content" "$root/usr/share/tapaleta"
  # The game's font is Debian's own fonts-sil-andika (the same files, byte for byte, in Debian 12):
  # the package depends on it and links to its files instead of carrying a second copy.
  for font in Andika-Regular.ttf Andika-Bold.ttf; do
    [ -f "$root/usr/share/tapaleta/fonts/$font" ] || { echo "package.sh: content/fonts/$font is missing" >&2; exit 1; }
    ln -sf "../../fonts/truetype/andika/$font" "$root/usr/share/tapaleta/fonts/$font"
  done
  install -m 755 packaging/linux/tapaleta.sh "$root/usr/bin/tapaleta"
  install -m 644 packaging/linux/org.tapaleta.Tapaleta.desktop "$root/usr/share/applications/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u +%F)/" -e "s|@SITE@|$site|g" packaging/linux/org.tapaleta.Tapaleta.metainfo.xml > "$root/usr/share/metainfo/org.tapaleta.Tapaleta.metainfo.xml"
  for size in 16 24 32 48 64 128 256 512; do
    install -D -m 644 "packaging/icons/tapaleta-$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/tapaleta.png"
  done
  install -D -m 644 content/art/icon.svg "$root/usr/share/icons/hicolor/scalable/apps/tapaleta.svg"
  install -m 644 packaging/linux/copyright "$root/usr/share/doc/tapaleta/copyright"
  mkdir -p "$root/usr/share/man/man6"
  sed "s/@VERSION@/$version/" packaging/linux/tapaleta.6 | gzip -9n > "$root/usr/share/man/man6/tapaleta.6.gz"
  install -D -m 644 packaging/linux/lintian-overrides "$root/usr/share/lintian/overrides/tapaleta"
  printf 'tapaleta (%s) unstable; urgency=low\n\n  * Release %s.\n\n -- The Tapaleta developers <tapaleta@users.noreply.invalid>  %s\n' \
    "$version" "$version" "$(date -u -R)" | gzip -9n > "$root/usr/share/doc/tapaleta/changelog.gz"
  # Files 644 and folders 755; the programs (the executable, and createdump beside a runtime) and the libraries keep their x bit.
  find "$root" -type d -exec chmod 755 {} +
  find "$root/usr" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/bin/tapaleta" "$root/usr/lib/tapaleta/Tapaleta"
  if [ -f "$root/usr/lib/tapaleta/createdump" ]; then chmod 755 "$root/usr/lib/tapaleta/createdump"; fi
  find "$root/usr/lib/tapaleta" -name '*.so' -exec chmod 644 {} +

  # What the shipped binaries link against, at the versions their symbols need (libc6 (>= 2.35) for
  # the window library's hypot, say), as dpkg-shlibdeps reads them; then what the window library
  # opens at run time, which no link records: OpenGL, X11 and ALSA (run.sh installs the same ones).
  # Debian 13 renamed libasound2 to libasound2t64: either satisfies the package.
  local linked binaries=()
  while IFS= read -r -d '' f; do binaries+=(-e "${f#"$stage/linux-x64/"}"); done \
    < <(find "$root/usr/lib/tapaleta" -type f \( -name '*.so' -o -name Tapaleta \) -print0 | sort -z)
  printf 'Source: tapaleta\n\nPackage: tapaleta\nArchitecture: amd64\n' > "$stage/linux-x64/debian/control"
  linked=$(cd "$stage/linux-x64" && dpkg-shlibdeps --warnings=0 -O "${binaries[@]}" | sed -n 's/^shlibs:Depends=//p')
  [ -n "$linked" ] || { echo "package.sh: dpkg-shlibdeps found no libraries the program links against" >&2; exit 1; }
  rm "$stage/linux-x64/debian/control"
  local depends="$linked, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2t64 | libasound2, fonts-sil-andika"
  echo "   Depends: $depends"
  local size
  size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@DEPENDS@/$depends/" packaging/linux/control > "$root/DEBIAN/control"
  local deb="$dist/tapaleta_${version}_amd64.deb"
  dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
  echo "   $deb"
}

windows() {
  publish win-x64
  local top="$stage/win-x64/zip/Tapaleta"
  mkdir -p "$(dirname "$top")"
  cp -a "$stage/win-x64/program" "$top"
  zip_folder "$stage/win-x64/zip" Tapaleta "$dist/tapaleta-$version-win-x64.zip"
  echo "   $dist/tapaleta-$version-win-x64.zip"

  if command -v makensis >/dev/null; then installer "$top"
  else echo "   no makensis here: the Windows setup program is not built (apt install nsis)"; fi
}

# The Windows setup program (packaging/windows/installer.nsi) around the published folder PROGRAM.
installer() {
  local program program_abs files setup
  program=$1
  program_abs=$(cd "$program" && pwd)
  files="$stage/win-x64/uninstall-files.nsh"
  setup="$dist/tapaleta-$version-win-x64-setup.exe"
  # What the uninstaller removes: each installed file, then each folder, deepest first.
  {
    (cd "$program" && find . -type f | sed 's:^\./::' | sort) | while IFS= read -r f; do
      printf 'Delete "$INSTDIR\\%s"\n' "${f//\//\\}"
    done
    (cd "$program" && find . -mindepth 1 -type d | sed 's:^\./::' | sort -r) | while IFS= read -r d; do
      printf 'RMDir "$INSTDIR\\%s"\n' "${d//\//\\}"
    done
  } > "$files"
  makensis -V2 -DVERSION="$version" -DPROGRAM="$program_abs" -DFILES="$(cd "$(dirname "$files")" && pwd)/$(basename "$files")" \
    -DOUTFILE="$(pwd)/$setup" packaging/windows/installer.nsi >/dev/null
  echo "   $setup"
}

macos() {
  publish osx-arm64
  local app="$stage/osx-arm64/zip/Tapaleta.app"
  mkdir -p "$app/Contents/Resources"
  cp -a "$stage/osx-arm64/program" "$app/Contents/MacOS"
  mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
  install -m 644 packaging/icons/tapaleta.icns "$app/Contents/Resources/tapaleta.icns"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  zip_folder "$stage/osx-arm64/zip" Tapaleta.app "$dist/tapaleta-$version-osx-arm64.zip"
  echo "   $dist/tapaleta-$version-osx-arm64.zip"
}

mkdir -p "$dist"
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
  esac
done
rm -rf "$stage"
echo "== done: version $version"
ls -l "$dist"
