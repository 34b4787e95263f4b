#!/usr/bin/env bash
# Remakes the app's PNG icons from tallora-merchant.svg (needs rsvg-convert, Debian's librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")"
for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" tallora-merchant.svg -o "tallora-merchant-$size.png"
done
