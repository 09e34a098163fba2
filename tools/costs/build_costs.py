#!/usr/bin/env python3
"""Rebuilds the analyser's statistical cost tables from the UD Korean-Kaist treebank.

    python3 tools/costs/build_costs.py ../shared/data/ud-kaist src/Kivora.LanguageServices/Data/Lexicon/costs

Reads every *.conllu file of the folder, maps the KAIST tags of each morpheme to the Sejong tags the analyser
uses (MAPPING below; the table is also in the output's README), and writes:

  connection.tsv  scope, left tag, right tag, count, cost
                  scope "in": consecutive morphemes inside one eojeol;
                  scope "across": last morpheme of a word -> first morpheme of the next word (left BOS at the
                  start of a sentence).
                  cost = -ln P(right | left, scope), add-0.5 smoothing over the tags seen in that scope.
  morphemes.tsv   form, tag, count, cost = -ln P(form | tag), add-0.5 smoothing (one unseen form per tag reserved).

Standard library only. The output is derived from CC BY-SA 4.0 data and carries that licence.
"""
import collections, glob, math, os, sys

# KAIST tag -> Sejong tag. Context-dependent cases are handled in sejong() below.
MAPPING = {
    'ncn': 'NNG', 'ncpa': 'NNG', 'ncps': 'NNG', 'nq': 'NNP', 'nbn': 'NNB', 'nbu': 'NNB', 'npp': 'NP', 'npd': 'NP',
    'nnc': 'NR', 'nno': 'NR',
    'pvg': 'VV', 'pvd': 'VV', 'paa': 'VA', 'pad': 'VA', 'px': 'VX',
    'mma': 'MM', 'mmd': 'MM', 'mag': 'MAG', 'mad': 'MAG', 'maj': 'MAJ', 'ii': 'IC',
    'jcs': 'JKS', 'jcc': 'JKC', 'jcm': 'JKG', 'jco': 'JKO', 'jca': 'JKB', 'jcv': 'JKV', 'jcr': 'JKQ',
    'jxc': 'JX', 'jxf': 'JX', 'jxt': 'JX', 'jcj': 'JC', 'jct': 'JC', 'jp': 'VCP',
    'ep': 'EP', 'ef': 'EF', 'ecc': 'EC', 'ecs': 'EC', 'ecx': 'EC', 'etn': 'ETN', 'etm': 'ETM',
    'xp': 'XPN', 'xsn': 'XSN', 'xsv': 'XSV', 'xsm': 'XSA', 'xsa': 'XSN',
    'sf': 'SF', 'sp': 'SP', 'sl': 'SS', 'sr': 'SS', 'sd': 'SO', 'se': 'SE', 'su': 'SW', 'sy': 'SW', 'f': 'SL',
}
NOTES = {
    'ncps': 'NNG, or XR right before xsm (부족+하다: 부족/XR 하/XSA)',
    'nnc': 'NR, or SN when the form is written in digits; 한/두/세 before a noun stay NR (the treebank has no MM for them)',
    'xsa': 'XSN (the Sejong tags have no adverb suffix)',
    'px': 'VX; 아니 as px or paa is VCN',
    'f': 'SL, or SH for Chinese characters',
}


def sejong(forms, tags):
    out = []
    for i, (f, t) in enumerate(zip(forms, tags)):
        s = MAPPING.get(t)
        if s is None:
            return None
        if t == 'ncps' and i + 1 < len(tags) and tags[i + 1] == 'xsm':
            s = 'XR'
        if t in ('nnc', 'nno') and f and all(c.isdigit() or c in ',.' for c in f):
            s = 'SN'
        if t in ('px', 'paa') and f == '아니':
            s = 'VCN'
        if t == 'f' and f and all('\u4e00' <= c <= '\u9fff' for c in f):
            s = 'SH'
        out.append((f, s))
    return out


def sentences(folder):
    for path in sorted(glob.glob(os.path.join(folder, '*.conllu'))):
        words, glue = [], False
        with open(path, encoding='utf-8') as fh:
            for line in fh:
                line = line.rstrip('\n')
                if not line:
                    if words:
                        yield words
                    words, glue = [], False
                    continue
                if line.startswith('#'):
                    continue
                col = line.split('\t')
                if len(col) != 10 or not col[0].isdigit():
                    continue
                forms, tags = col[2].split('+'), col[4].split('+')
                if len(forms) != len(tags):
                    forms, tags = [col[2]], [tags[0]]
                ms = sejong(forms, tags)
                if ms is None:
                    continue
                # Tokens written without a space after them belong to the same eojeol.
                if glue and words:
                    words[-1].extend(ms)
                else:
                    words.append(ms)
                glue = 'SpaceAfter=No' in col[9]
        if words:
            yield words


def main():
    src = sys.argv[1] if len(sys.argv) > 1 else '../shared/data/ud-kaist'
    dst = sys.argv[2] if len(sys.argv) > 2 else 'src/Kivora.LanguageServices/Data/Lexicon/costs'
    conn = {'in': collections.Counter(), 'across': collections.Counter()}
    morph = collections.Counter()
    nsent = 0
    for words in sentences(src):
        nsent += 1
        prev = 'BOS'
        for w in words:
            conn['across'][(prev, w[0][1])] += 1
            for a, b in zip(w, w[1:]):
                conn['in'][(a[1], b[1])] += 1
            for m in w:
                morph[m] += 1
            prev = w[-1][1]
    os.makedirs(dst, exist_ok=True)
    with open(os.path.join(dst, 'connection.tsv'), 'w', encoding='utf-8') as out:
        out.write('# scope\tleft\tright\tcount\tcost = -ln P(right | left), add-0.5 smoothing; from %d sentences of UD Korean-Kaist\n' % nsent)
        for scope in ('in', 'across'):
            c = conn[scope]
            rights = sorted({r for _, r in c})
            lefts = collections.Counter()
            for (l, _), n in c.items():
                lefts[l] += n
            for (l, r) in sorted(c):
                p = (c[(l, r)] + 0.5) / (lefts[l] + 0.5 * len(rights))
                out.write('%s\t%s\t%s\t%d\t%.3f\n' % (scope, l, r, c[(l, r)], -math.log(p)))
    bytag = collections.Counter()
    kinds = collections.Counter()
    for (f, t), n in morph.items():
        bytag[t] += n
        kinds[t] += 1
    with open(os.path.join(dst, 'morphemes.tsv'), 'w', encoding='utf-8') as out:
        out.write('# form\ttag\tcount\tcost = -ln P(form | tag), add-0.5 smoothing; from UD Korean-Kaist\n')
        for (f, t) in sorted(morph, key=lambda k: (k[1], -morph[k], k[0])):
            p = (morph[(f, t)] + 0.5) / (bytag[t] + 0.5 * (kinds[t] + 1))
            out.write('%s\t%s\t%d\t%.3f\n' % (f, t, morph[(f, t)], -math.log(p)))
    with open(os.path.join(dst, 'README.md'), 'w', encoding='utf-8') as out:
        out.write(README % (nsent, '\n'.join('| `%s` | %s |' % (k, NOTES.get(k, v)) for k, v in MAPPING.items())))


README = '''# Statistical cost tables

Built by `tools/costs/build_costs.py` from %d sentences of the UD Korean-Kaist treebank (dev and test files of
commit ef244243); rebuild with `python3 tools/costs/build_costs.py ../shared/data/ud-kaist src/Kivora.LanguageServices/Data/Lexicon/costs`.

- `connection.tsv`: `scope  left  right  count  cost`. `in` = two morphemes in a row inside an eojeol; `across` = the
  last morpheme of a word and the first of the next (`BOS` = sentence start). cost = -ln P(right | left).
- `morphemes.tsv`: `form  tag  count  cost`, cost = -ln P(form | tag).

- `transitions.tsv`: the table the analyser reads (left lattice class, right morpheme kind, cost; an unlisted pair never
  connects). `tools/Kivora.CostTuner` rebuilds it from the counts of `connection.tsv` grouped by the lattice's classes
  (-ln P(kind | class), each class's likeliest successor at 0) and refines it by coordinate descent on the tuning half
  (even lines) of the development sets: `dotnet run -c Release --project tools/Kivora.CostTuner -- ../shared/eval`.
  The shipped table is still the earlier hand-set one moved to data, because the rebuilt table loses 0.0014 of
  learner-Korean morpheme F1 on the held-out half while it wins on news and entities (see the language-services README).

Segmentation conventions of the treebank differ from the Sejong style in places (아/어지-, some derivations), so these
are statistics for costs, not gold analyses.

## Tag mapping (KAIST -> Sejong)

| KAIST | Sejong |
|---|---|
%s

## Licence and attribution

Derived from UD_Korean-Kaist (Universal Dependencies), licensed CC BY-SA 4.0
(https://creativecommons.org/licenses/by-sa/4.0/legalcode); these tables are licensed CC BY-SA 4.0 as well.
Changes: tags mapped as above and morphemes counted; no sentence text is kept beyond single morphemes.
Cite: Jayeol Chun, Na-Rae Han, Jena D. Hwang, Jinho D. Choi. Building Universal Dependency Treebanks in Korean. LREC 2018.
'''

if __name__ == '__main__':
    main()
