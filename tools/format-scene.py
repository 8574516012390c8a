#!/usr/bin/env python3
"""Rewrites scene files in the house layout: two-space indent, number lists and short components on one line."""
import json
import re
import sys


def format_scene(data):
    text = json.dumps(data, ensure_ascii=False, indent=2)
    text = re.sub(r'\[\s+([-\d.,\s]+?)\s+\]', lambda m: '[' + ', '.join(x.strip() for x in m.group(1).split(',')) + ']', text)
    text = re.sub(r'\[\s+("@[^"]*")\s+\]', r'[\1]', text)

    def collapse(m):
        flat = re.sub(r'\s*\n\s*', ' ', m.group(0))
        return flat if len(flat) < 140 else m.group(0)

    # Flat objects only (no nested braces or lists), such as most components and event bindings.
    text = re.sub(r"\{\n\s+\"[^{}]*?\n\s*\}", collapse, text)
    return text + "\n"


if __name__ == "__main__":
    for path in sys.argv[1:]:
        with open(path, encoding="utf-8") as f:
            data = json.load(f)
        with open(path, "w", encoding="utf-8") as f:
            f.write(format_scene(data))
