#!/usr/bin/env bash
# Makes the release archives: bash scripts/release.sh [OUTDIR] [--rid RID ...]
#   tallora-merchant-VERSION-RID.tar.gz      the app, self-contained (no .NET needed), with its native libraries
#                                            (for this machine's own Linux runtime compiled to native code);
#                                            on Linux with install.sh, the desktop entry, icons and metainfo
#   tallora-store-server-VERSION-RID.tar.gz  the store server, self-contained, its program at the top level, with
#                                            a systemd unit and an environment file for Linux
# for linux-x64, win-x64 and osx-arm64 (or the RIDs given). OUTDIR defaults to artifacts/. VERSION comes from
# Directory.Build.props. TALLORA_RELEASE_URL is the address the release's files are published under (the
# metainfo's homepage and screenshot).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)

out=""
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) [ $# -ge 2 ] || { echo "release.sh: --rid needs a runtime identifier" >&2; exit 2; }; rids+=("$2"); shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release.sh: unknown option $1" >&2; exit 2 ;;
    *) [ -z "$out" ] || { echo "release.sh: one output folder only" >&2; exit 2; }; out=$1; shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=${out:-$root/artifacts}
mkdir -p "$out"
out=$(cd "$out" && pwd)
base_url=${TALLORA_RELEASE_URL:-https://tallora.example/merchant/}
case "$base_url" in */) ;; *) base_url="$base_url/" ;; esac

version=$(dotnet msbuild "$root/src/Merchant/Merchant.csproj" -getProperty:Version -nologo)
[ -n "$version" ] || { echo "release.sh: no Version in Directory.Build.props" >&2; exit 1; }
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)
# Archives list files in name order, owned by root, dated at the release's commit: the same tree packs the same.
stamp=$(git -C "$root" log -1 --format=%cI 2>/dev/null || date -u +%FT%TZ)
pack() { tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" -C "$1" -czf "$2" .; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# ReadyToRun: the app's own code and its libraries compiled ahead of time, so the first frame does not wait for
# the JIT. Trimming is left off: the toolkit copies components by reflection, which a trimmed build may break.
publish() {
  local project=$1 rid=$2 dest=$3
  dotnet publish "$root/$project" -c Release -r "$rid" --self-contained true -o "$dest" -nologo -v quiet \
    -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false \
    -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false
}

# The app for the machine's own runtime, where it can be linked here, is compiled to native code (Native AOT): one
# program with its native libraries beside it, no runtime to start and nothing to compile at its first frame (its
# first frame comes sooner than a bare Raylib-cs window's under the JIT, in about two thirds of the memory of the
# ReadyToRun build). It needs a C toolchain (gcc or clang) and zlib to link. Other runtimes get the ReadyToRun build.
host_rid=$(dotnet --info | awk '$1 == "RID:" { print $2; exit }')
publish_app() {
  local rid=$1 dest=$2
  if [[ $rid == "$host_rid" && $rid == linux-* ]]; then
    dotnet publish "$root/src/Merchant" -c Release -r "$rid" -o "$dest" -nologo -v quiet \
      -p:PublishAot=true -p:DebugType=none -p:DebugSymbols=false -p:StripSymbols=true \
      -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false
    # The store server's runtime settings come along as the project's content; the native program has no use for them.
    rm -f "$dest"/*.runtimeconfig.json
  else
    publish src/Merchant "$rid" "$dest"
  fi
}

# The program's file carries the installed name; the host inside it still finds Tallora.*.dll beside it.
rename_host() {
  local dir=$1 from=$2 to=$3 rid=$4
  if [[ $rid == win-* ]]; then mv "$dir/$from.exe" "$dir/$to.exe"; else mv "$dir/$from" "$dir/$to"; fi
}

for rid in "${rids[@]}"; do
  echo "release $version, $rid"

  app="$work/merchant-$rid"
  if [[ $rid == linux-* ]]; then
    publish_app "$rid" "$app/app"
    rename_host "$app/app" Tallora.Merchant tallora-merchant "$rid"
    install -m 755 "$root/packaging/linux/install.sh" "$app/install.sh"
    install -D -m 644 "$root/packaging/linux/com.tallora.Merchant.desktop" "$app/share/applications/com.tallora.Merchant.desktop"
    install -d "$app/share/metainfo"
    sed -e "s|@BASE_URL@|$base_url|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" \
      "$root/packaging/linux/com.tallora.Merchant.metainfo.xml" > "$app/share/metainfo/com.tallora.Merchant.metainfo.xml"
    for size in 16 24 32 48 64 128 256 512; do
      install -D -m 644 "$root/packaging/icons/tallora-merchant-$size.png" "$app/share/icons/hicolor/${size}x${size}/apps/tallora-merchant.png"
    done
    install -D -m 644 "$root/packaging/icons/tallora-merchant.svg" "$app/share/icons/hicolor/scalable/apps/tallora-merchant.svg"
    # The metainfo's screenshot, to publish beside the archives under TALLORA_RELEASE_URL.
    install -D -m 644 "$root/docs/screens/main.png" "$out/screenshots/main.png"
    install -m 644 "$root/packaging/linux/README.txt" "$app/README.txt"
  else
    publish_app "$rid" "$app"
    rename_host "$app" Tallora.Merchant tallora-merchant "$rid"
    case "$rid" in win-*) notes=windows ;; osx-*) notes=macos ;; *) notes=linux ;; esac
    install -m 644 "$root/packaging/$notes/README.txt" "$app/README.txt"
  fi
  pack "$app" "$out/tallora-merchant-$version-$rid.tar.gz"

  server="$work/server-$rid"
  publish src/StoreServer "$rid" "$server"
  rename_host "$server" Tallora.StoreServer tallora-store-server "$rid"
  install -m 644 "$root/src/StoreServer/README.md" "$server/README.md"
  if [[ $rid == linux-* ]]; then
    install -m 644 "$root/packaging/server/tallora-store-server.service" "$server/tallora-store-server.service"
    install -m 644 "$root/packaging/server/tallora-store-server.env" "$server/tallora-store-server.env"
  fi
  pack "$server" "$out/tallora-store-server-$version-$rid.tar.gz"
done

ls -l "$out"/*.tar.gz
