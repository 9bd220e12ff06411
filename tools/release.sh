#!/usr/bin/env bash
# The release archives a player downloads, one per runtime, with their checksums:
#   tools/release.sh [OUT_DIR] [RID...]      (OUT_DIR defaults to out/release; RIDs to all four below)
# makes OUT_DIR/quadshot-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows) and OUT_DIR/SHA256SUMS, from the
# builds to hand out, left in OUT_DIR/build/RID:
#   linux-x64   the NativeAOT build (it starts faster and is a third of the size), made here when clang is installed
#               (Debian: clang zlib1g-dev); without it, the trimmed single file, and the script says so
#   win-x64     the trimmed single file (AOT for Windows is made on Windows only)
#   osx-x64, osx-arm64   the trimmed single file as "Quad Shot.app" (AOT for macOS is made on a Mac only)
# Archives are reproducible: sorted names, one owner, the time of the last commit.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/release}"
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$root/Directory.Build.props" | head -1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
stamp=$(git -C "$root" log -1 --format=%ct 2>/dev/null || echo 0)
mkdir -p "$out"
out="$(cd "$out" && pwd)"
trimmed=(--self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:EnableCompressionInSingleFile=true)

for rid in "${rids[@]}"; do
  build="$out/build/$rid"
  rm -rf "$build"
  kind="trimmed single file"
  if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ] && command -v clang >/dev/null 2>&1; then
    kind="NativeAOT"
    dotnet publish "$root/src/Desktop" -c Release -r "$rid" -p:PublishAot=true -o "$build" -v quiet -nologo
  else
    [ "$rid" = linux-x64 ] && echo "release: no clang here, so linux-x64 gets the trimmed single file, not the AOT build" >&2
    dotnet publish "$root/src/Desktop" -c Release -r "$rid" "${trimmed[@]}" -o "$build" -v quiet -nologo
  fi

  # What a player needs: the program, raylib's library, the content (and for Linux the installer); the AOT build's
  # 9 MB of native symbols stay in the build folder.
  name="quadshot-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$out/stage" && mkdir -p "$stage"
  (cd "$build" && find . -mindepth 1 -maxdepth 1 ! -name '*.dbg' ! -name '*.pdb' -exec cp -R {} "$stage/" \;)
  case "$rid" in
    linux-*)
      mkdir -p "$stage/packaging/linux" "$stage/packaging/icons"
      cp "$root"/packaging/linux/{install.sh,uninstall.sh,quadshot.desktop,org.quadshot.game.metainfo.xml} "$stage/packaging/linux/"
      cp "$root"/packaging/icons/quadshot-{16,24,32,48,64,128,256,512}.png "$stage/packaging/icons/"
      ;;
  esac
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      python3 - "$out/stage" "$name" "$out/$name.zip" "$stamp" <<'PY'
import os, sys, time, zipfile
base, name, target, stamp = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
when = time.gmtime(max(stamp, 315532800))[:6]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(base, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo(os.path.relpath(path, base).replace(os.sep, "/"), when)
            info.external_attr = (0o755 if os.access(path, os.X_OK) else 0o644) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as src:
                z.writestr(info, src.read())
PY
      archive="$name.zip"
      ;;
    *)
      tar -C "$out/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -n -9 > "$out/$name.tar.gz"
      archive="$name.tar.gz"
      ;;
  esac
  rm -rf "$out/stage"
  echo "release: $archive ($kind, $(du -k "$out/$archive" | cut -f1) KB)"
done

(cd "$out" && sha256sum quadshot-"$version"-*.tar.gz quadshot-"$version"-*.zip 2>/dev/null > SHA256SUMS)
echo "release: $out/SHA256SUMS"
