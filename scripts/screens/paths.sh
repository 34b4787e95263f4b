#!/usr/bin/env bash
# Prints the element paths of a screen in the form docs/screens.md lists them ("PATH Widget",
# "(hidden)" for elements that start inactive), from the script driver's `dump`, headless.
# Usage: bash scripts/screens/paths.sh SCREEN [SETUP-SCRIPT]
#   SETUP-SCRIPT: optional script lines run before the dump (e.g. to fill stored settings or sign in).
set -euo pipefail
cd "$(dirname "$0")/../.."
screen=$1
script=$(mktemp)
data=$(mktemp -d)
trap 'rm -rf "$script" "$data"' EXIT
{ [ $# -lt 2 ] || cat "$2"; echo "open $screen"; echo "frames 2"; echo "dump"; } > "$script"
dotnet run --project src/Merchant -- --headless --data-dir "$data" --script "$script" 2>/dev/null |
  python3 -c '
import json, sys
for line in sys.stdin:
    line = line.strip()
    if not line.startswith("{"): continue
    e = json.loads(line)
    print(e["path"] + " " + e["type"] + ("" if e["active"] else " (hidden)"))
'
