#!/bin/sh
# Installs Tallora Merchant from this unpacked archive for one user (default prefix ~/.local) or into any prefix:
#   ./install.sh [--prefix DIR]
# It puts the program in PREFIX/lib/tallora-merchant, a launcher PREFIX/bin/tallora-merchant, the desktop entry in
# PREFIX/share/applications, the icons under PREFIX/share/icons/hicolor and the AppStream metainfo in
# PREFIX/share/metainfo. Every file and folder it makes is listed in PREFIX/lib/tallora-merchant/installed-files;
# PREFIX/bin/tallora-merchant-uninstall removes exactly those.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown argument $1 (only --prefix DIR)" >&2; exit 2 ;;
  esac
done
if [ -z "$prefix" ]; then
  [ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set; give --prefix DIR" >&2; exit 2; }
  prefix="$HOME/.local"
fi
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
# The prefix is written into the launcher and the desktop entry's Exec line, where these would need escaping.
case "$prefix" in
  *[\"\'\`\$\\]*|*"
"*) echo "install.sh: the prefix $prefix holds a quote, \$, \\ or a line break; choose another folder" >&2; exit 2 ;;
esac
prefix=${prefix%/}

lib="$prefix/lib/tallora-merchant"
manifest="$lib/installed-files"
bin="$prefix/bin"

# An earlier install is removed first, by its own list, so nothing of it stays behind.
if [ -f "$manifest" ] && [ -x "$bin/tallora-merchant-uninstall" ]; then
  "$bin/tallora-merchant-uninstall" --quiet
fi
if [ -e "$lib" ]; then
  echo "install.sh: $lib exists and was not made by this installer; move it away first" >&2
  exit 1
fi

made=$(mktemp)
# A failed install takes back what it had put in place.
finish() {
  status=$?
  if [ "$status" -ne 0 ]; then
    grep '^file ' "$made" | cut -c6- | while IFS= read -r f; do rm -f "$f"; done
    grep '^dir ' "$made" | cut -c5- | sort -r | while IFS= read -r d; do rmdir "$d" 2>/dev/null || true; done
  fi
  rm -f "$made"
  exit "$status"
}
trap finish EXIT
# Makes a folder and its missing parents, remembering each one it made (outermost first).
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname "$d")
  done
  printf '%s' "$missing" | while IFS= read -r m; do
    [ -n "$m" ] || continue
    mkdir "$m"
    printf 'dir %s\n' "$m" >> "$made"
  done
}
# Copies one file into place, refusing to overwrite a file this installer did not make.
put() {
  source=$1 target=$2 mode=$3
  if [ -e "$target" ]; then
    echo "install.sh: $target exists already; move it away first" >&2
    exit 1
  fi
  make_dir "$(dirname "$target")"
  cp "$source" "$target"
  chmod "$mode" "$target"
  printf 'file %s\n' "$target" >> "$made"
}

make_dir "$lib"
cp -R "$here/app/." "$lib/"
find "$lib" -mindepth 1 -type d | sort | sed 's/^/dir /' >> "$made"
find "$lib" \( -type f -o -type l \) | sort | sed 's/^/file /' >> "$made"

launcher=$(mktemp)
printf '#!/bin/sh\nexec "%s/tallora-merchant" "$@"\n' "$lib" > "$launcher"
put "$launcher" "$bin/tallora-merchant" 755
rm -f "$launcher"

entry=$(mktemp)
sed "s|^Exec=.*|Exec=\"$bin/tallora-merchant\"|" "$here/share/applications/com.tallora.Merchant.desktop" > "$entry"
put "$entry" "$prefix/share/applications/com.tallora.Merchant.desktop" 644
rm -f "$entry"
put "$here/share/metainfo/com.tallora.Merchant.metainfo.xml" "$prefix/share/metainfo/com.tallora.Merchant.metainfo.xml" 644
(cd "$here/share/icons/hicolor" && find . -type f | sort) | while IFS= read -r icon; do
  put "$here/share/icons/hicolor/$icon" "$prefix/share/icons/hicolor/${icon#./}" 644
done

uninstall=$(mktemp)
cat > "$uninstall" <<EOF
#!/bin/sh
# Removes what install.sh put under $prefix, and nothing else: the files in its list, then the folders it made
# where they are empty.
set -eu
manifest="$manifest"
quiet=\${1:-}
[ -f "\$manifest" ] || { echo "tallora-merchant-uninstall: \$manifest is missing; nothing removed" >&2; exit 1; }
# Read whole first: the list is among the files it removes.
list=\$(cat "\$manifest")
printf '%s\\n' "\$list" | grep '^file ' | cut -c6- | while IFS= read -r f; do rm -f "\$f"; done
printf '%s\\n' "\$list" | grep '^dir ' | cut -c5- | sort -r | while IFS= read -r d; do rmdir "\$d" 2>/dev/null || true; done
[ "\$quiet" = --quiet ] || echo "Tallora Merchant removed from $prefix"
EOF
put "$uninstall" "$bin/tallora-merchant-uninstall" 755
rm -f "$uninstall"

# The list lists itself, so the uninstaller removes it with the rest.
printf 'file %s\n' "$manifest" >> "$made"
cp "$made" "$manifest"
echo "Tallora Merchant installed in $prefix; run $bin/tallora-merchant"
