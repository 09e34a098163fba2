#!/usr/bin/env python3
"""Derive rare content words for the analyser from the Korean hunspell dictionary.

Reads ko.aff and ko.dic of Debian's hunspell-ko (NFD jamo, normalised to NFC here) and writes
Data/Lexicon/ko.ext.tsv: lemma<TAB>Sejong tag<TAB>irregular class<TAB>rank.

A word's class comes from its affix flag set (an AF alias number in ko.dic):
  nouns take the particle sets 10 (after a consonant) and 25 (after a vowel);
  predicates are the 다-forms with a conjugation set: 44 verbs, 49 adjectives, and the irregular sets below;
  adverbs take set 67 (no endings at all).
The mapping was checked against the words the hand-made lexicon files already tag.
Conjugated forms in the dictionary (sets 2, 3, 4, ...) are never taken.

Words already in the hand-made lexicon files (under any tag) or in the gazetteer are left out, so curated
entries and names keep their analysis. Only words written entirely in Hangul syllables are taken. Left out too,
because the treebank convention analyses them from parts the analyser has: nouns in 적/성/화 after a noun
(구체적), noun + 롭다/답다 adjectives, 아/어 + 지다 verbs (많아지다), one-syllable stems, nouns spelt like a
common verb's modifier form (대한, 그릴), and adverbs that are also nouns (원래).

    python3 tools/lexicon/hunspell_to_lexicon.py [--hunspell DIR] [--out FILE] [--classes nouns,predicates,adverbs]
                                                  [--rank N] [--min-noun-length N] [--compound-part N]

The defaults (all three classes, rank 10,000,000, nouns of two syllables or more, compounds kept) scored best on the
development sets. Get the dictionary with `apt-get download hunspell-ko && dpkg-deb -x hunspell-ko_*.deb DIR`.
"""
import argparse
import glob
import os
import sys
import unicodedata

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, '..', '..'))
DATA = os.path.join(REPO, 'src', 'Kivora.LanguageServices', 'Data')
OUT = os.path.join(DATA, 'Lexicon', 'ko.ext.tsv')

NOUN_SETS = {'10', '25'}
ADVERB_SETS = {'67'}
# set -> (tag, irregular class)
PREDICATE_SETS = {
    '44': ('VV', ''),      # regular verbs (also most noun + 하다/되다 verbs)
    '36': ('VV', ''),      # verbs that also serve as auxiliaries (놓다, 두다)
    '42': ('VV', ''),      # ...가다 compounds
    '43': ('VV', ''),      # ...오다 compounds
    '49': ('VA', ''),      # regular adjectives
    '47': ('VA', ''),      # ...없다 / ...있다 adjectives
    '56': ('VV', 'b'),     # 눕다
    '58': ('VV', 'b'),     # 돕다
    '57': ('VA', 'b'),     # 가깝다, ...스럽다
    '59': ('VA', 'b'),     # 곱다
    '55': ('VV', 'd'),     # 걷다, 듣다
    '60': ('VV', 's'),     # 긋다, 짓다
    '62': ('VA', 'h'),     # 까맣다
    '63': ('VA', 'h'),     # 그렇다
    '52': ('VV', 'reu'),   # 고르다
    '53': ('VA', 'reu'),   # 게으르다
    '51': ('VA', 'reo'),   # 푸르다
}
CURATED = ('ko.core.tsv', 'ko.basic.tsv', 'ko.course-*.tsv')


def nfc(s):
    return unicodedata.normalize('NFC', s)


def is_hangul_word(w):
    return len(w) > 0 and all('\uac00' <= c <= '\ud7a3' for c in w)


def read_dic(path):
    """word -> set of AF alias numbers (as strings); a word listed twice collects both."""
    words = {}
    with open(path, encoding='utf-8') as f:
        next(f)  # entry count
        for line in f:
            line = nfc(line.rstrip('\n'))
            if not line:
                continue
            word, _, flags = line.partition('/')
            words.setdefault(word, set()).add(flags.strip())
    return words


def check_aff(path):
    """The set numbers above are AF aliases of one build; refuse a file whose aliases differ."""
    with open(path, encoding='utf-8') as f:
        lines = f.read().split('\n')
    version = next((l.split()[2] for l in lines if l.startswith('VERSION ')), '')
    flag_num = 'FLAG num' in lines
    start = next((i for i, l in enumerate(lines) if l.startswith('AF ')), None)
    aliases = []
    if start is not None:
        count = int(lines[start].split()[1])
        aliases = [l.split()[1] for l in lines[start + 1:start + 1 + count] if l.startswith('AF ')]
    expect = {10: '2,3,9,10,530,532,537,540,541,630', 25: '2,4,9,11,530,532,537,540,541,630', 67: '540'}
    if not flag_num or any(len(aliases) < n or aliases[n - 1] != v for n, v in expect.items()):
        sys.exit(f'{path}: affix aliases differ from hunspell-ko 0.7.92; check the flag sets before regenerating')
    return version


def read_lemmas(patterns, directory):
    seen = set()
    for pat in patterns:
        for p in sorted(glob.glob(os.path.join(directory, pat))):
            with open(p, encoding='utf-8') as f:
                for line in f:
                    if not line.strip() or line.lstrip().startswith('#'):
                        continue
                    seen.add(nfc(line.split('\t')[0].strip()))
    return seen


SUFFIX_NOUNS = ('적', '성', '화')            # 구체적 = 구체 + 적: the parts are analysed, not the whole
NOUN_SUFFIX_ADJECTIVES = ('롭다', '답다')      # 신비롭다 = 신비 + 롭다
AUXILIARY_VERBS = ('지',)                       # 많아지다 = 많 + 아 + 지다


def syllable(ch):
    o = ord(ch) - 0xAC00
    return o // 588, (o % 588) // 28, o % 28


def compose(cho, jung, jong=0):
    return chr(0xAC00 + cho * 588 + jung * 28 + jong)


def infinitive_bases(form):
    """Stems whose 아/어 form could be `form` (많아 -> 많, 밝혀 -> 밝히, 가까워 -> 가깝, 분명해 -> 분명하)."""
    if not form or not is_hangul_word(form):
        return []
    head, last = form[:-1], form[-1]
    cho, jung, jong = syllable(last)
    if jong:
        return []
    out = [form]                                      # 가 + 아 = 가, 서 + 어 = 서
    if cho == 11 and jung in (0, 4) and head:         # 아, 어 after a closed syllable: 많아, 넓어
        out.append(head)
    if jung == 6:                                     # ㅕ <- ㅣ: 밝혀, 끼여
        out.append(head + compose(cho, 20))
    if jung == 14:                                    # ㅝ <- ㅜ, or ㅂ-irregular 워: 가까워
        out.append(head + compose(cho, 13))
        if cho == 11 and head:
            c, j, _ = syllable(head[-1])
            out.append(head[:-1] + compose(c, j, 17))
    if jung == 9:                                     # ㅘ <- ㅗ
        out.append(head + compose(cho, 8))
    if jung == 1 and cho == 18:                       # 해 <- 하
        out.append(head + '하')
    if jung == 10:                                    # ㅙ <- ㅚ: 돼
        out.append(head + compose(cho, 11))
    if jung in (0, 4) and cho != 11:                  # ㅏ/ㅓ <- ㅡ: 커, 바빠
        out.append(head + compose(cho, 18))
    return out


def is_compound(w, nouns, min_part):
    return min_part > 0 and any(w[:i] in nouns and w[i:] in nouns for i in range(min_part, len(w) - min_part + 1))


def is_modifier_form(w, predicates):
    """대한 = 대하 + ㄴ, 그릴 = 그리 + ㄹ: the noun is spelt like a common verb's modifier form."""
    cho, jung, jong = syllable(w[-1])
    return jong in (4, 8) and w[:-1] + compose(cho, jung) + '다' in predicates


def derive(words, classes, min_noun_len, known_nouns=(), known_predicates=(), compound_part=0):
    """(lemma, tag) -> irregular class for every content word the flag sets identify, less the ones the analyser
    should build from parts it already has."""
    nouns = {w for w, sets in words.items() if sets & NOUN_SETS} | set(known_nouns)
    predicates = {w for w, sets in words.items() if w.endswith('다') and sets & set(PREDICATE_SETS)} | set(known_predicates)
    out = {}
    for w, sets in words.items():
        if not is_hangul_word(w):
            continue
        if 'nouns' in classes and sets & NOUN_SETS and len(w) >= min_noun_len:
            if not (len(w) >= 3 and w[-1] in SUFFIX_NOUNS and w[:-1] in nouns) and not is_compound(w, nouns, compound_part) \
                    and not is_modifier_form(w, known_predicates):
                out[(w, 'NNG')] = ''
        # A word that is also a noun is analysed as the noun (원래, 상호).
        if 'adverbs' in classes and sets & ADVERB_SETS and len(w) >= 2 and not sets & NOUN_SETS:
            out[(w, 'MAG')] = ''
        if 'predicates' in classes and w.endswith('다') and len(w) >= 3:
            stem = w[:-1]
            if any(w.endswith(suf) and w[:-len(suf)] in nouns for suf in NOUN_SUFFIX_ADJECTIVES):
                continue
            if any(stem.endswith(aux) and any(b + '다' in predicates and b + '다' != w
                                              for b in infinitive_bases(stem[:-len(aux)]))
                   for aux in AUXILIARY_VERBS):
                continue
            by_tag = {}
            for s in sets:
                if s in PREDICATE_SETS:
                    tag, irr = PREDICATE_SETS[s]
                    by_tag.setdefault(tag, set()).add(irr)
            for tag, irrs in by_tag.items():
                # Homographs that conjugate two ways (묻다 bury / ask) stay regular: the class is not certain.
                out[(w, tag)] = irrs.pop() if len(irrs) == 1 else ''
    return out


def read_tagged(directory, tags):
    seen = set()
    for pat in CURATED:
        for p in sorted(glob.glob(os.path.join(directory, pat))):
            with open(p, encoding='utf-8') as f:
                for line in f:
                    parts = line.rstrip('\n').split('\t')
                    if len(parts) > 1 and not line.lstrip().startswith('#') and parts[1].strip() in tags:
                        seen.add(nfc(parts[0].strip()))
    return seen


def main():
    ap = argparse.ArgumentParser(description=__doc__.split('\n')[0])
    ap.add_argument('--hunspell', default='/usr/share/hunspell', help='folder with ko.aff and ko.dic')
    ap.add_argument('--out', default=OUT)
    ap.add_argument('--data', default=DATA, help='the service data folder (Lexicon/, Gazetteer/)')
    ap.add_argument('--classes', default='nouns,predicates,adverbs')
    ap.add_argument('--rank', type=int, default=10_000_000, help='rank written for every word (large = rare)')
    ap.add_argument('--min-noun-length', type=int, default=2)
    ap.add_argument('--compound-part', type=int, default=0,
                    help='leave out nouns made of two known nouns of at least this many syllables each (0 = keep them)')
    a = ap.parse_args()
    classes = set(c.strip() for c in a.classes.split(',') if c.strip())
    unknown = classes - {'nouns', 'predicates', 'adverbs'}
    if unknown:
        sys.exit(f'unknown classes: {", ".join(sorted(unknown))}')

    version = check_aff(os.path.join(a.hunspell, 'ko.aff'))
    words = read_dic(os.path.join(a.hunspell, 'ko.dic'))
    known = read_lemmas(CURATED, os.path.join(a.data, 'Lexicon'))
    names = read_lemmas(('*.tsv',), os.path.join(a.data, 'Gazetteer'))
    lexdir = os.path.join(a.data, 'Lexicon')
    entries = derive(words, classes, a.min_noun_length,
                     read_tagged(lexdir, {'NNG', 'NNP', 'NNB', 'NR', 'NP', 'XR'}), read_tagged(lexdir, {'VV', 'VA'}), a.compound_part)
    rows = sorted((l, t, irr) for (l, t), irr in entries.items() if l not in known and l not in names)

    rank = str(a.rank) if a.rank > 0 else ''
    tmp = a.out + '.tmp'
    with open(tmp, 'w', encoding='utf-8', newline='\n') as f:
        f.write(f'# Rare content words derived from hunspell-ko {version} (Debian package hunspell-ko); see content/lexicon/LICENSES.md.\n')
        f.write(f'# Generated by tools/lexicon/hunspell_to_lexicon.py --classes {",".join(sorted(classes))} '
                f'--rank {a.rank} --min-noun-length {a.min_noun_length}; do not edit by hand.\n')
        f.write('# lemma\ttag\tirregular (b d s h reu reo u, empty = regular)\trank\n')
        for l, t, irr in rows:
            f.write(f'{l}\t{t}\t{irr}\t{rank}\n')
    os.replace(tmp, a.out)
    by_tag = {}
    for _, t, _ in rows:
        by_tag[t] = by_tag.get(t, 0) + 1
    print(f'{a.out}: {len(rows)} entries ' + ' '.join(f'{t}={n}' for t, n in sorted(by_tag.items())), file=sys.stderr)


if __name__ == '__main__':
    main()
