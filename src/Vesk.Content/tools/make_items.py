#!/usr/bin/env python3
"""Writes Data/items.tsv, the item catalogue the content build draws from.

Run from the project folder: python3 tools/make_items.py
The columns are documented in the header line of the output.
"""

GREY_FIRST = {1: {1, 3, 4, 5, 6, 7, 8}, 3: {11, 13, 14, 15, 17, 18}, 4: {4, 11, 12}}

SETTING_TITLES = [
    "キャラクター設定 アメロ",
    "表情設定",
    "衣装設定 制服",
    "衣装設定 私服",
    "小物設定",
    "美術設定",
    "色彩設定",
    "デザイン設定 髪飾り",
]

SETTING_ART = ["character", "expressions", "uniform", "casual", "props", "background", "colours", "accessory"]

rows = []


def add(name, type_, master_type, pack, view, thumb="", path="", rarity=-1, buy=-1, cnv=-1, lo=0, hi=0, art="none", n=0, episode=0):
    rows.append([str(len(rows)), name, type_, master_type, pack, view, thumb, path, str(rarity), str(buy), str(cnv), str(lo), str(hi), art, str(n), str(episode)])


add("None", "None", "None", "None", "None")
add("LP", "Points", "Points", "None", "LP", "item_thum_lp", hi=99)
add("FreeTC", "Points", "Points", "None", "TC", "item_thum_tc", hi=9999)
add("CompTC", "Points", "Points", "None", "TC", "item_thum_tc", hi=9999)
add("GP", "Points", "Points", "None", "GP", "item_thum_gp", hi=99999)
add("HP", "Points", "Points", "None", "HP", "item_thum_hp", hi=300)
add("HPLevel", "Points", "Points", "None", "幸せLv", "item_thum_hp", lo=1, hi=5)
add("Money", "None", "None", "None", "\\")
for k in range(1, 13):
    add("EP%02d" % k, "EPs", "EPs", "None", "第%d話EP" % k, hi=999999)


def goods_name(number):
    return "Goods%03d" % number


def m(number):
    return "%05d" % (number - 2)


add(goods_name(1), "AR", "AR_STANDARD", "ALL", "スタンダードパッケージ", "gc_thum_item_00001", "gc_image_item_00001", 6, -1, 128, hi=1, art="ar_standard")
add(goods_name(2), "AR", "AR_FULLPACKAGE", "None", "フルパッケージ", "gc_thum_item_00001_full", "gc_image_item_00001_full", -1, -1, 0, hi=1, art="ar_full")
add(goods_name(3), "AR", "AR_UPGRADE", "None", "アップグレード", "gc_thum_item_00001_ug", "gc_image_item_00001_ug", -1, -1, 0, hi=1, art="ar_upgrade")

AR_MOTIONS = {4: ("P1P2", "ARモーション（見つめる）"), 121: ("P3P4", "AR追加モーション（勝ち誇る）"),
              238: ("P5P6", "AR追加モーション（煽る1）"), 355: ("P7P8", "AR追加モーション（笑う2）"),
              472: ("P9P10", "AR追加モーション（煽る2）"), 589: ("P11P12", "AR追加モーション（からかう）")}

number = 4
episode = 0
while number <= 705:
    if number in AR_MOTIONS:
        pack, view = AR_MOTIONS[number]
        add(goods_name(number), "AR", "AR", pack, view, "gc_thum_item_00002", "gc_image_item_00002", 5, 128, 48, hi=1, art="ar_motion", n=number)
        number += 1
        continue
    episode += 1
    ep = "第%d話" % episode
    pack = "P%d" % episode

    def item(type_, rarity, buy, cnv, view, art, n):
        global number
        prefix = "gc_anim_item_" if type_ in ("Anima", "Book") else "gc_image_item_"
        add(goods_name(number), type_, type_, pack, view, "gc_thum_item_" + m(number), prefix + m(number), rarity, buy, cnv, hi=1, art=art, n=n, episode=episode)
        number += 1

    for i in range(1, 5):
        item("Anima", 4, 48, 24, "%s GIF%d" % (ep, i), "gif", i)
    item("Image", 3, 24, 9, "%s 選抜原画" % ep, "selected", 1)
    item("Image", 3, 24, 9, "%s 選抜原画 特製" % ep, "selected_special", 2)
    for i in range(1, 3):
        item("Book", 3, 24, 9, "%s アフレコ台本%d" % (ep, i), "script", i)
    for i, title in enumerate(SETTING_TITLES):
        item("Image", 2, 9, 3, "%s %s" % (ep, title), "setting_" + SETTING_ART[i], i + 1)
    for i in range(1, 3):
        item("Image", 2, 9, 3, "%s 絵コンテ%d" % (ep, i), "storyboard", i)
    for n in range(1, 21):
        grey = n in GREY_FIRST.get(episode, set())
        item("Image", 1, 3, 1, "%s 原画%d%s" % (ep, n, " グレー" if grey else ""), "key_grey", n)
        item("Image", 1, 3, 1, "%s 原画%d カラー" % (ep, n), "key_colour", n)

assert len(rows) == 725, len(rows)

HEADER = ["value", "name", "type", "master_type", "pack", "view_name", "thumbnail", "path", "rarity", "buy_ep", "cnv_ep", "min", "max", "art", "art_index", "episode"]
with open("Data/items.tsv", "w", encoding="utf-8", newline="\n") as f:
    f.write("\t".join(HEADER) + "\n")
    for r in rows:
        f.write("\t".join(r) + "\n")
print("wrote", len(rows), "items")
