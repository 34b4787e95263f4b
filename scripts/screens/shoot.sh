#!/usr/bin/env bash
# Remakes every screenshot in docs/screens/ from the scripts beside this file, each run with a fresh
# data directory (so an embedded store server of its own), in a real window under Xvfb when no
# display is set. Run from anywhere: bash scripts/screens/shoot.sh [NAME ...]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Merchant -v q -nologo >/dev/null
run=(dotnet run --no-build --project src/Merchant --)
[ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1280x800x24" "${run[@]}")
names=("$@")
[ ${#names[@]} -gt 0 ] || names=($(ls scripts/screens/*.txt | xargs -n1 basename | sed 's/\.txt$//'))
for name in "${names[@]}"; do
  data=$(mktemp -d)
  echo "screens: $name"
  "${run[@]}" --data-dir "$data" --script "scripts/screens/$name.txt" >/dev/null
  rm -rf "$data"
done
