#!/usr/bin/env bash
# Rebuilds content/fonts/*.otf from Noto Sans CJK (Debian packages fonts-noto-cjk and python3-fonttools).
set -euo pipefail
cd "$(dirname "$0")"
exec /usr/bin/python3 make-fonts.py "$@"
