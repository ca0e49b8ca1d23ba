#!/usr/bin/env python3
"""Splits a process's resident memory by owner from a copy of /proc/PID/smaps.

Usage: bench/memory-owners.py FILE.smaps [--top N]

File-backed mappings are grouped by file; anonymous ones by what they look like: glibc's malloc arenas
(the main heap and the 64 MB-aligned thread heaps), single large anonymous blocks (malloc's mmap'd
chunks: the GL driver's textures and buffers land here), thread stacks, and the rest.
"""
import os
import sys
from collections import defaultdict

ARENA = 64 << 20


def mappings(path):
    cur = None
    for line in open(path):
        parts = line.split()
        if '-' in parts[0] and len(parts) >= 5 and not parts[0].endswith(':'):
            if cur:
                yield cur
            lo, hi = (int(x, 16) for x in parts[0].split('-'))
            cur = {'lo': lo, 'hi': hi, 'perm': parts[1], 'name': parts[5] if len(parts) > 5 else '', 'rss': 0, 'anon': 0}
        elif parts[0] == 'Rss:':
            cur['rss'] = int(parts[1])
        elif parts[0] == 'Anonymous:':
            cur['anon'] = int(parts[1])
    if cur:
        yield cur


def main():
    path = sys.argv[1]
    top = int(sys.argv[sys.argv.index('--top') + 1]) if '--top' in sys.argv else 15
    maps = list(mappings(path))
    owners = defaultdict(int)
    blocks = []
    for i, m in enumerate(maps):
        kb = m['rss']
        if not kb:
            continue
        name = m['name']
        size = m['hi'] - m['lo']
        if name.startswith('/') and not name.startswith('/memfd'):
            base = os.path.basename(name)
            owners['file ' + (base if base.startswith(('lib', 'Ironyard', 'Raylib', 'System.Private.CoreLib')) else ('other ' + os.path.splitext(base)[1]))] += kb
        elif name == '[heap]':
            owners['malloc: main heap'] += kb
        elif name.startswith('[stack'):
            owners['stack (main)'] += kb
        elif name:
            owners[name] += kb
        else:
            nxt = maps[i + 1] if i + 1 < len(maps) else None
            prev = maps[i - 1] if i > 0 else None
            arena = m['lo'] % ARENA == 0 and nxt and nxt['perm'].startswith('---') and nxt['hi'] - m['lo'] <= ARENA
            arena = arena or (m['lo'] % ARENA == 0 and size == ARENA)
            stack = prev and prev['perm'].startswith('---') and prev['hi'] - prev['lo'] <= 64 << 10 and size in (8 << 20, 1536 << 10, (8 << 20) - 4096, 256 << 10, 1 << 20)
            if arena:
                owners['malloc: thread arenas'] += kb
            elif stack:
                owners['thread stacks'] += kb
            elif size >= 256 << 10 and m['perm'] == 'rw-p':
                owners['anonymous blocks (>= 256 kB)'] += kb
                blocks.append((kb, size >> 10, m))
            else:
                owners['anonymous, other'] += kb
    total = sum(owners.values())
    print(f'total resident {total / 1024:.1f} MB')
    for k, v in sorted(owners.items(), key=lambda kv: -kv[1]):
        if v >= 512:
            print(f'  {v / 1024:7.1f} MB  {k}')
    print(f'largest anonymous blocks (resident kB / size kB):')
    for kb, size, m in sorted(blocks, key=lambda b: -b[0])[:top]:
        print(f'  {kb:8d} / {size:8d}  {m["lo"]:x}')


if __name__ == '__main__':
    main()
