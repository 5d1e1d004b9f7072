"""Story scripts of the side events 11-19 (the events that start at the other places of the game).

Same step language as stories.py; build.py adds these scripts to stories.STORIES before it builds.
"""

M, D, Q, B, O = 1, 2, 3, 7, 8  # Merevin, Daskel, Quenna, Brannock, Orwenna
MIRA, TOBIAS, SABLE = 100, 103, 24

STORIES = {
    211: [  # event 11, exploration opens: Daskel's map of the lake
        ("bgm", 402), ("bg", 10), ("fadein", 600),
        ("show", D, 2, 3),
        ("say", D, "姉ちゃん、見て！湖の地図を作ったんだ。", "Sis, look! I made a map of the lake.", 3, 1),
        ("show", M, 1, 4),
        ("say", M, "すごい……この印は何？", "Amazing... What is this mark?", 4),
        ("say", D, "北の岸で、光る石を見つけたんだよ。それに、おばあちゃんのメモも！",
         "I found glowing stones on the north shore. And one of Grandma's notes!", 10),
        ("item", 2101),
        ("sys", "[item_2101]のレシピのメモを手に入れた。", "You found the recipe notes for [item_2101]."),
        ("say", M, "これで新しいものが作れるね。ありがとう、ダスケル！", "Now we can make something new. Thank you, Daskel!", 10),
        ("fadeout", 600),
    ],
    212: [  # event 12, alchemy opens: the cauldron hums
        ("bgm", 401), ("bg", 2),
        ("show", M, 3, 7),
        ("mono", "大釜が、かすかに歌っているような気がする。", "The cauldron seems to be humming softly."),
        ("say", M, "おばあちゃんのノートの続き……こんなページがあったんだ。",
         "More of Grandma's notebook... I never saw this page.", 4),
        ("sys", "新しいレシピを覚えた。", "You learnt a new recipe."),
        ("voice", MIRA, 2, "メレヴィン、水の店にめずらしい品が入ったわよ！",
         "Merevin, the Water Shop has something rare in stock!"),
        ("say", M, "ミラさんだ。あとで行ってみよう。", "That's Mira. I'll go and look later.", 10),
    ],
    213: [  # event 13, the ingredient list opens
        ("show", Q, 2, 10),
        ("say", Q, "素材は組み合わせが大事よ。火と水はけんかするけど、木がなかを取りもつの。",
         "It's all in the mix. Fire and water quarrel, but wood keeps the peace.", 19),
        ("show", M, 1, 7),
        ("say", M, "なるほど……属性のバランスだね。", "I see... It's about balancing the elements.", 8),
    ],
    214: [  # event 14, the item storage opens
        ("show", M, 3, 4),
        ("say", M, "倉庫がいっぱい！ どこに何があるか、わからなくなってきた……",
         "The storeroom is full! I can't tell where anything is anymore...", 5),
        ("show", D, 2, 3, 0, 1),
        ("say", D, "ぼくが棚に名前を書いておくよ！", "I'll label the shelves for you!", 3, 1),
    ],
    216: [  # event 16, a Frost Lily bought at the market
        ("bg", 5), ("show", MIRA, 2, 10),
        ("say", MIRA, "氷百合をこんなに買ってくれるなんて。冬の薬でも作るの？",
         "So many Frost Lilies! Are you brewing a winter remedy?", 19),
        ("show", M, 1, 2),
        ("say", M, "はい、町のみんなが風邪をひかないように。", "Yes, so nobody in town catches a cold.", 10),
    ],
    217: [  # event 17, the third decoration bought
        ("bg", 8), ("show", TOBIAS, 2, 10),
        ("say", TOBIAS, "お得意さまになってくれてありがとう。これはおまけだよ。",
         "Thank you for being such a good customer. Here's a little extra.", 3),
        ("show", M, 1, 3),
        ("say", M, "わあ、お店がもっと明るくなりそう！", "Oh, the shop will look even brighter!", 3, 1),
    ],
    218: [  # event 18, the quest board opens after the first main quest
        ("bg", 9), ("show", O, 2, 1),
        ("say", O, "最初のお仕事、見事でした。城でもあなたの名前が話題ですよ。",
         "Your first task was splendid. Your name is spoken of at the castle.", 10),
        ("show", M, 1, 4),
        ("say", M, "お城で？ わ、わたしの名前が？", "At the castle? M-my name?", 4, 1),
    ],
    219: [  # event 19, any screen, later in the game: Sable's song
        ("bgm", 404), ("still", 1),
        ("stilltext", "夕暮れの湖に、旅人の歌が流れていた。", "A traveller's song drifted over the lake at dusk.", 3),
        ("hidestill",), ("bg", 10), ("show", SABLE, 3, 10),
        ("say", SABLE, "この町は、帰ってきたくなる場所だね。", "This town is the kind of place you want to come back to.", 10),
    ],
}
