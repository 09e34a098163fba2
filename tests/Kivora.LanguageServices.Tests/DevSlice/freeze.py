#!/usr/bin/env python3
"""Freezes the regression slice: the odd lines (0-based) of each shared development set, with their gold.

The even lines are the half that may be used for tuning; the odd half is never trained on and is what the
guard test scores. Run from the repository root with the shared folder beside it:
    python3 tests/Kivora.LanguageServices.Tests/DevSlice/freeze.py ../shared/eval
"""
import json, os, sys

src = sys.argv[1] if len(sys.argv) > 1 else '../shared/eval'
here = os.path.dirname(os.path.abspath(__file__))
for name, out in [('korean-morph-dev-ksl.jsonl', 'morph-ksl.jsonl'), ('korean-morph-dev.jsonl', 'morph-gsd.jsonl'),
                  ('korean-ner-dev.jsonl', 'ner.jsonl')]:
    with open(os.path.join(src, name), encoding='utf-8') as f:
        lines = [l for l in f if l.strip()]
    with open(os.path.join(here, out), 'w', encoding='utf-8') as f:
        for i, l in enumerate(lines):
            if i % 2 == 1:
                o = json.loads(l)
                f.write(json.dumps(o, ensure_ascii=False, separators=(',', ':')) + '\n')
