#!/usr/bin/env bash
# Lists every line of a tracked C# file that is longer than .editorconfig's max_line_length (150),
# counted in characters (the files are UTF-8 and hold Japanese text), and fails if there is one.
set -euo pipefail
cd "$(dirname "$0")/.."
git ls-files -z -- '*.cs' | python3 -c '
import sys
limit = 150
found = 0
for path in sys.stdin.read().split("\0"):
    if not path:
        continue
    with open(path, encoding="utf-8") as f:
        for number, line in enumerate(f, 1):
            width = len(line.rstrip("\r\n"))
            if width > limit:
                found += 1
                print(f"{path}:{number}: {width} characters")
if found:
    print(f"line-length: {found} line(s) of C# over {limit} characters", file=sys.stderr)
    sys.exit(1)
'
