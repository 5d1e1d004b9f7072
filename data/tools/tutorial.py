"""The tutorial: its cards and their pages, its settings, the guide lines and the review list's texts."""

import json

from world import name
from home import level_tables
from alchemy import TUTORIAL_RECIPE_ID
from market import TUTORIAL_EXPLORATION_ITEMS, TUTORIAL_LINEUP_IDS
from decoration import DECO_TUTORIAL_GET_ID, DECO_TUTORIAL_LEVEL

# --- tutorials --------------------------------------------------------------------------
TUTORIAL_CARDS = {  # id: (pages, jp name, en name)
    1: (2, "町と市場", "The Town and the Market"), 2: (2, "探索", "Exploring"),
    3: (1, "探索の報告", "Exploration Reports"), 4: (2, "レシピ", "Recipes"),
    5: (3, "大釜と属性", "The Cauldron and Elements"), 6: (2, "棚に並べる", "Stocking the Shelves"),
    7: (1, "お客さん", "Customers"), 8: (1, "レジ", "The Register"), 9: (1, "お店のレベル", "Shop Level"),
    10: (2, "クエスト", "Quests"),
    101: (1, "一括販売", "Instant Sell-Out"), 102: (1, "閉店中のお店", "While the Shop Is Closed"),
    103: (1, "倉庫", "The Storeroom"), 104: (2, "内装屋", "The Decorator"),
    105: (2, "内装えらび", "Choosing Decorations"), 106: (1, "棚の拡張", "Shelf Upgrades"),
    107: (1, "入荷", "Restocking"), 108: (1, "木の店", "The Wood Shop"), 110: (2, "お届け依頼", "Delivery Orders"),
    111: (1, "残り時間の表示", "Time Left on Shelves"), 112: (1, "棚の編集", "Editing Shelves"),
    113: (1, "ささやきの森", "The Whispering Wood"), 114: (1, "島", "The Island"),
    115: (1, "売り切れ", "Sold Out"), 116: (1, "すぐに完了", "Finishing Early"), 117: (1, "ダスケルのくじ", "Daskel's Lottery"),
    118: (1, "調合ボーナス", "Alchemy Bonus"), 119: (1, "もう一度調合", "Retrying a Craft"),
    120: (1, "設定", "Settings"), 121: (1, "錬金レベル", "Alchemy Level"),
}
EVENT_TUTORIAL_CARDS = [(113, 2), (108, 5), (110, 6)]


def tutorial_tables():
    cards = [{"id": i, "number_of_cards": n} for i, (n, _, _) in TUTORIAL_CARDS.items()]
    for i, (_, jp, en) in TUTORIAL_CARDS.items():
        name(f"tutorial_card_name_{i}", jp, en)
    config = [{
        "start_crown": 500,
        "market_lineup_ids": json.dumps(TUTORIAL_LINEUP_IDS),
        "exploration_time_secs": 150000,
        "exploration_item_ids": json.dumps([i for i, _ in TUTORIAL_EXPLORATION_ITEMS]),
        "exploration_item_counts": json.dumps([n for _, n in TUTORIAL_EXPLORATION_ITEMS]),
        "available_recipe_id": TUTORIAL_RECIPE_ID,
        "deco_tutorial_level": DECO_TUTORIAL_LEVEL,
        "deco_tutorial_get_id": DECO_TUTORIAL_GET_ID,
        "conditional_tutorial_delay_ms": 1000,
        "quest_arrow_delay_ms": 3000,
    }]
    # the tutorial ends with the shop at level 2 and the level-1 row's experience; a new account starts there too
    shop_levels, _ = level_tables()
    defaults = [{"free_gold": 3000, "shop_exp": shop_levels[0]["shop_exp"], "alchemy_exp": 0}]
    triggered = [{"tutorial_card_id": c, "event_id": e} for (c, e) in EVENT_TUTORIAL_CARDS]
    return cards, config, defaults, triggered


# guide id -> (speaker, jp, en); key tutorial_guide_{id}
GUIDES = {
    100: (1, "まずは町へ行ってみよう！下の「町」をタップしてね。", "Let's head into town! Tap Town below."),
    110: (3, "ここが市場よ。入ってみましょう！", "This is the market. Let's go in!"),
    200: (2, "次は探索だ。下の「探索」をタップしてくれ。", "Now for exploring. Tap Explore below."),
    210: (2, "「月影の湖」をタップしよう。", "Tap Moonshadow Lake."),
    300: (1, "素材がそろったね！「錬金」をタップして工房へ行こう。", "We have our ingredients! Tap Alchemy to go to the workshop."),
    305: (1, "作りたいレシピを選んでね。", "Choose the recipe you want to make."),
    310: (1, "これができあがる品物の売値だよ。", "This is what the finished item sells for."),
    315: (3, "売値は、お店の内装でも上げられるのよ。", "Decorations can raise the price too."),
    320: (1, "ここで、必要な属性と素材を確かめられるよ。", "Here you can check the elements and ingredients it needs."),
    325: (1, "「調合する」で大釜の前へ行こう。", "Press Craft to stand at the cauldron."),
    330: (1, "これが大釜。素材を入れて、属性を合わせるんだ。", "This is the cauldron. Add ingredients to balance the elements."),
    335: (1, "火・水・木のゲージが、レシピの枠に収まるようにしよう。", "Get the Fire, Water and Wood gauges inside the recipe's bounds."),
    340: (1, "レシピによっては、必要な素材やグレードの条件もあるよ。", "Some recipes also need a certain ingredient or grade."),
    345: (1, "素材をタップして大釜に入れよう。", "Tap an ingredient to put it in the cauldron."),
    350: (1, "数を決めたら「大釜に入れる」を押してね。", "Choose how many, then press Add to Cauldron."),
    355: (1, "水のゲージがここまで来たね。", "The Water gauge has come this far."),
    360: (1, "残りの素材も入れて、すべてのゲージを枠に収めよう。", "Add the rest so every gauge sits inside its bounds."),
    365: (1, "「調合開始」で錬金スタート！", "Press Start to begin the alchemy!"),
    370: (1, "成功！できた品物はお店で売れるよ。", "Success! You can sell what you make in the shop."),
    400: (1, "いちばん左の棚をタップしてね。", "Tap the shelf on the far left."),
    410: (1, "並べ終わったら「決定」！", "When everything is out, press Done!"),
    420: (1, "レジにお金がたまったよ。タップして受け取ろう！", "The register has filled up. Tap to collect!"),
    500: (8, "お城まで来てくださる？「町」をタップしてね。", "Would you come up to the castle? Tap Town."),
    510: (8, "お城をタップすると、クエストの掲示板が見られます。", "Tap the castle to see the quest board."),
    600: (1, "町の内装屋さんに入ってみよう。", "Let's visit the decorator in town."),
    610: (1, "気に入った内装をタップしてね。", "Tap a decoration you like."),
}


def guide_table():
    rows = []
    for gid, (speaker, jp, en) in GUIDES.items():
        key = f"tutorial_guide_{gid}"
        rows.append({"id": gid, "character_id": speaker, "guide_text_key": key})
        name(key, jp, en)
    return rows


REVIEW_TEXTS = [
    ("tutorial_review_header", "遊び方", "How to Play"),
    ("tutorial_review_locked", "???", "???"),
]


# tutorial card pages: id -> [(jp, en)] one per page
CARD_PAGES = {
    1: [("町の市場では、素材を買うことができます。", "At the town market you can buy ingredients."),
        ("お店ごとに売っている素材が違います。", "Each shop sells different ingredients.")],
    2: [("仲間に探索をお願いすると、素材を集めてきてくれます。", "Ask a companion to explore and they'll bring back ingredients."),
        ("探索には時間とゴールドがかかります。", "Exploring takes time and gold.")],
    3: [("探索が終わったら、結果を受け取りましょう。", "When an exploration ends, collect the results.")],
    4: [("レシピを選ぶと、必要な属性がわかります。", "Choose a recipe to see the elements it needs."),
        ("難しさは錬金レベルで変わります。", "How hard a recipe is depends on your alchemy level.")],
    5: [("素材には火・水・木の属性があります。", "Ingredients carry Fire, Water and Wood."),
        ("属性の合計がレシピの枠に入るように素材を入れましょう。", "Add ingredients until each element sits inside the recipe's bounds."),
        ("枠に入ったら調合を始められます。", "Once they do, you can start the craft.")],
    6: [("作った品物は棚に並べて売ります。", "Put what you make on the shelves to sell it."),
        ("棚1台に並べられる数には限りがあります。", "Each shelf holds only so many items.")],
    7: [("お客さんは時間とともに品物を買っていきます。", "Customers buy your goods over time.")],
    8: [("売り上げはレジにたまります。タップして受け取りましょう。", "Sales collect in the register. Tap it to collect.")],
    9: [("売り上げでお店の経験値がたまり、レベルが上がります。", "Sales earn shop experience and raise your level.")],
    10: [("クエストを達成すると、お礼がもらえます。", "Complete quests to earn rewards."),
         ("毎日のクエストは朝5時に入れかわります。", "Daily quests change at five in the morning.")],
    101: [("ジェムや動画で、棚の品物をすぐに売り切ることができます。", "Use gems or a video to sell everything on the shelves at once.")],
    102: [("閉店中もお店は少しずつ品物を売っています。", "Even while you're away, the shop keeps selling a little.")],
    103: [("倉庫では持っている素材と品物を確かめられます。", "The storeroom shows every ingredient and item you own.")],
    104: [("内装屋では、お店の飾りを買うことができます。", "The decorator sells furnishings for your shop."),
          ("内装にはお店を助ける効果があります。", "Decorations have effects that help your shop.")],
    105: [("カテゴリを選んで、内装を選びましょう。", "Pick a category, then choose a decoration."),
          ("選んだ内装はすぐにお店に置かれます。", "What you choose is placed in the shop right away.")],
    106: [("棚を増やしたり、大きくしたりできます。", "You can add shelves or make them bigger.")],
    107: [("ベルを鳴らすと、市場の品物を入荷できます。", "Ring the bell to restock the market.")],
    108: [("木の店では、森の素材が手に入ります。", "The Wood Shop sells the forest's ingredients.")],
    110: [("お店にお届け依頼が来ることがあります。", "Sometimes a customer brings a delivery order."),
          ("期限までに品物を届けるとお礼がもらえます。", "Deliver before the deadline to earn a reward.")],
    111: [("棚の品物が売り切れるまでの時間を表示できます。", "You can show how long each shelf will last.")],
    112: [("棚をタップすると、並べる品物を変えられます。", "Tap a shelf to change what it displays.")],
    113: [("ささやきの森では、木の素材がたくさん見つかります。", "The Whispering Wood is full of wood ingredients.")],
    114: [("島ではめずらしい素材が見つかります。", "Rare ingredients wait on the island.")],
    115: [("売り切れた品物は、入荷すると補充されます。", "Sold-out offers come back when the shop restocks.")],
    116: [("ジェムや動画で、探索をすぐに終わらせられます。", "Use gems or a video to finish an exploration at once.")],
    117: [("ダスケルのくじは、動画を見ると引けます。", "Watch a video to draw from Daskel's lottery.")],
    118: [("調合に成功すると、動画でもう1セット作れることがあります。", "After a success, a video may give you one more batch.")],
    119: [("調合に失敗しても、動画でリトライできることがあります。", "After a failure, a video may let you try again.")],
    120: [("設定では音量や通知を変えられます。", "Change sound and notifications in the settings.")],
    121: [("錬金レベルが上がると、難しいレシピも作れるようになります。", "A higher alchemy level makes harder recipes possible.")],
}


def tutorial_card_texts():
    out = []
    for cid, (pages, _, _) in TUTORIAL_CARDS.items():
        texts = CARD_PAGES[cid]
        assert len(texts) == pages, f"card {cid} has {pages} pages but {len(texts)} texts"
        for n, (jp, en) in enumerate(texts, start=1):
            out.append((f"tutorial_card_{cid}_{n}", jp, en))
    return out
