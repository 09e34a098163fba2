#!/usr/bin/env python3
"""Builds the unknown-noun name model: which Hangul words the analyser does not know look like proper nouns.

    python3 tools/costs/build_names.py ../shared/data/ud-kaist src/Kivora.LanguageServices/Data ../shared/eval

A naive Bayes model over the syllables and syllable pairs of a word (with ^ and $ marking its edges), trained on word
types: proper nouns (UD Korean-Kaist `nq`, the gazetteer's names, NNP of the tuning half of the development sets)
against common nouns (Kaist `ncn`/`ncpa`/`ncps`, the lexicon's NNG, NNG of the tuning half). Only the even lines
(0-based) of the development sets are read; the odd lines are the held-out half and never trained on. The third
argument may be left out (then the model comes from the treebank, gazetteer and lexicon alone).

Writes `<data>/Lexicon/costs/names.tsv`: `feature  weight`, the log-odds ln P(f | proper) - ln P(f | common) with
add-0.5 smoothing, and one row `<unseen>` for a feature seen in neither class. A word's score is the mean weight of
its features. Standard library only; the output is derived from CC BY-SA 4.0 data and carries that licence.
"""
import collections, glob, json, math, os, sys


def hangul(w):
    return len(w) >= 2 and all('가' <= c <= '힣' for c in w)


def features(w):
    s = '^' + w + '$'
    return [s[i:i + 2] for i in range(len(s) - 1)] + list(w)


def main(kaist, data, evaldir=None):
    proper, common = set(), set()
    for path in sorted(glob.glob(os.path.join(kaist, '*.conllu'))):
        with open(path, encoding='utf-8') as f:
            for line in f:
                cols = line.rstrip('\n').split('\t')
                if len(cols) < 6 or not cols[0].isdigit():
                    continue
                forms, tags = cols[2].split('+'), cols[4].split('+')
                if len(forms) != len(tags):
                    continue
                for form, tag in zip(forms, tags):
                    if not hangul(form):
                        continue
                    if tag == 'nq':
                        proper.add(form)
                    elif tag in ('ncn', 'ncpa', 'ncps'):
                        common.add(form)
    if evaldir:
        for name in ('korean-morph-dev-ksl.jsonl', 'korean-morph-dev.jsonl'):
            with open(os.path.join(evaldir, name), encoding='utf-8') as f:
                lines = [l for l in f if l.strip()]
            for line in lines[0::2]:
                for word in json.loads(line)['words']:
                    for form, tag in word['morphs']:
                        if hangul(form) and tag == 'NNP':
                            proper.add(form)
                        elif hangul(form) and tag == 'NNG':
                            common.add(form)
    for path in glob.glob(os.path.join(data, 'Gazetteer', '*.tsv')):
        with open(path, encoding='utf-8') as f:
            for line in f:
                cols = line.rstrip('\n').split('\t')
                if not line.startswith('#') and len(cols) > 1 and hangul(cols[0]):
                    proper.add(cols[0])
    for path in glob.glob(os.path.join(data, 'Lexicon', 'ko*.tsv')):
        with open(path, encoding='utf-8') as f:
            for line in f:
                cols = line.rstrip('\n').split('\t')
                if not line.startswith('#') and len(cols) > 1 and cols[1] == 'NNG' and hangul(cols[0]):
                    common.add(cols[0])
    common -= proper
    fp, fc = collections.Counter(), collections.Counter()
    for w in proper:
        fp.update(features(w))
    for w in common:
        fc.update(features(w))
    vocab = set(fp) | set(fc)
    tp, tc, v = sum(fp.values()), sum(fc.values()), len(vocab) + 1

    def weight(x):
        return math.log((fp[x] + 0.5) / (tp + 0.5 * v)) - math.log((fc[x] + 0.5) / (tc + 0.5 * v))

    out = os.path.join(data, 'Lexicon', 'costs', 'names.tsv')
    with open(out, 'w', encoding='utf-8') as f:
        f.write('# Name model of the analyser (built by tools/costs/build_names.py; CC BY-SA 4.0, see README.md):\n')
        f.write('# feature<TAB>log-odds proper vs common noun; %d proper and %d common word types\n' % (len(proper), len(common)))
        f.write('<unseen>\t%.3f\n' % weight(None))
        for x in sorted(vocab):
            f.write('%s\t%.3f\n' % (x, weight(x)))
    print('%s: %d proper, %d common types' % (out, len(proper), len(common)))


if __name__ == '__main__':
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    main(*sys.argv[1:4])
