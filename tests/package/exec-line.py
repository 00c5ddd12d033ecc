#!/usr/bin/env python3
"""Prints, one per line (NUL-separated with -0), the arguments a desktop's launcher takes from the
Exec line of a menu entry, read as desktop launchers read it: the value's own escapes
(\\s \\n \\t \\r \\\\) first, then double-quoted arguments with \\" \\` \\$ \\\\ inside them, and
%% for a literal %. Used by the package test to check that the installer's Exec line names the
installed game whatever its folder is called."""
import sys


def unescape_value(v):
    out, i = [], 0
    while i < len(v):
        if v[i] == "\\" and i + 1 < len(v):
            out.append({"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}.get(v[i + 1], "\\" + v[i + 1]))
            i += 2
        else:
            out.append(v[i])
            i += 1
    return "".join(out)


def split(v):
    v = v.replace("%%", "\0")
    args, cur, i = [], None, 0
    while i < len(v):
        c = v[i]
        if c == '"':
            cur = cur or ""
            i += 1
            while i < len(v) and v[i] != '"':
                if v[i] == "\\" and i + 1 < len(v) and v[i + 1] in '"`$\\':
                    cur += v[i + 1]
                    i += 2
                else:
                    if v[i] in "`$\\":
                        sys.exit(f"exec-line: an unescaped {v[i]!r} inside quotes")
                    cur += v[i]
                    i += 1
            if i >= len(v):
                sys.exit("exec-line: a quote is not closed")
            i += 1
        elif c == " ":
            if cur is not None:
                args.append(cur)
            cur = None
            i += 1
        else:
            if c in '"\'\\><~|&;$*?#()`':
                sys.exit(f"exec-line: a reserved character {c!r} outside quotes")
            cur = (cur or "") + c
            i += 1
    if cur is not None:
        args.append(cur)
    return [a.replace("\0", "%") for a in args]


entry = open(sys.argv[-1], encoding="utf-8").read().splitlines()
line = next(l for l in entry if l.startswith("Exec="))
args = split(unescape_value(line[len("Exec="):]))
sep = "\0" if "-0" in sys.argv else "\n"
sys.stdout.write(sep.join(args) + sep)
