#!/usr/bin/env bash
# Remakes every screenshot in docs/screens/ from the scripts beside this file, each run with a fresh
# data directory (so an embedded store server of its own), in a real window under Xvfb when no
# display is set: at the window's opening size (1280 × 800) into docs/screens/, and at each size of
# SIZES (default "800x600 1920x1080") into docs/screens/WxH/, the script led by `window W H`.
# Run from anywhere: [SIZES="800x600"] bash scripts/screens/shoot.sh [NAME ...]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Merchant -v q -nologo >/dev/null
run=(dotnet run --no-build --project src/Merchant --)
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
names=("$@")
[ ${#names[@]} -gt 0 ] || names=($(ls scripts/screens/*.txt | xargs -n1 basename | sed 's/\.txt$//'))
sizes=(${SIZES-800x600 1920x1080})
for name in "${names[@]}"; do
  for size in "" "${sizes[@]}"; do
    data=$(mktemp -d)
    script="scripts/screens/$name.txt"
    if [ -n "$size" ]; then
      mkdir -p "docs/screens/$size"
      script="$data/$name.txt"
      { echo "window ${size/x/ }"; sed "s#screenshot docs/screens/#screenshot docs/screens/$size/#" "scripts/screens/$name.txt"; } > "$script"
    fi
    echo "screens: $name ${size:-1280x800}"
    "${run[@]}" --data-dir "$data" --script "$script" >/dev/null || echo "screens: $name ${size:-1280x800} failed" >&2
    rm -rf "$data"
  done
done
