"""Story scripts of the sample world.

A script is a list of steps; each step becomes one storyList row with id story_id * 100 + n, and each
line of text becomes the localization key text_{story_id * 100 + n}.

Steps:
  ("bgm", clip)                     music (0 stops it)
  ("se", clip)                      sound effect
  ("bg", background)                background picture (1 shop, 2 workshop, 3 town, 5 market, 8 decorator,
                                    9 castle, 10 river, 11 deep forest, 12 volcano)
  ("fadein", ms) / ("fadeout", ms)  curtain
  ("se", clip, times)               sound effect played times in a row
  ("show", chara, side, emotion[, priority, animation, reset])
                                    side 1 left, 2 right, 3 centre; priority 0 main, 1 second place of the
                                    side; animation 0 fade, 1 slide (default); reset 0 none, 1 centred, 2 siding
  ("hide", chara[, animation, keep]) animation 0 fade, 1 slide (default), 2 walks off; keep 1 leaves the
                                    other character of the side where it stands
  ("emote", chara, emotion)
  ("say", chara, jp, en[, emotion, balloon])
                                    conversation line of a shown character; balloon 0 plain, 1 shout, 2 thought
  ("voice", chara, side, jp, en)    a line of a character who is not on screen
  ("sys", jp, en)                   system text box
  ("mono", jp, en)                  the same box as an inner monologue
  ("centersys", jp, en)             the system box with centred text
  ("center", jp, en)                centred narration over a half-dark screen
  ("item", item_id)                 the item pops up
  ("wait", ms)
  ("hidebubble", side)              closes a side's balloon (0 every side)
  ("above", chara) / ("base",)      a portrait over the fade curtain / the side portraits back under it
  ("still", n) / ("hidestill",)     a full-screen still picture (0-based) / back to the scene
  ("stilltext", jp, en, colour)     narration over the still in a storyColorList colour
  ("noskip",)                       hides the skip button (not in a replay)
  ("notap", ms)                     the rest plays by itself, pausing ms after each text
  ("par", step)                     the step runs together with the ones after it, up to the next step
                                    without "par"
  ("branch", jp1, en1, event1, jp2, en2, event2)
"""

# emotion ids (see storyEmotionNameList): -1 default, 1 idle, 2 idle_smile, 3 joy, 4 surprise, 5 sad,
# 6 angry, 7 thinking, 8 shy, 10 smile, 19 talk
M, D, Q, B, O = 1, 2, 3, 7, 8  # Merevin, Daskel, Quenna, Brannock, Orwenna

STORIES = {
    101: [
        ("bgm", 404), ("still", 0),
        ("stilltext", "むかしむかし、湖のほとりに、町いちばんの錬金術師がいました。",
         "Long ago, by the shore of the lake, lived the finest alchemist in town.", 1),
        ("stilltext", "その大釜からは、いつも金色の湯気がのぼっていたそうです。",
         "They say golden steam always rose from her cauldron.", 3),
        ("hidestill",), ("par", ("bg", 3)), ("par", ("se", 11, 2)), ("fadein", 800),
        ("center", "ここは湖のほとりの町、ケストルーン。", "This is Kestrune, a town on the shore of a lake."),
        ("center", "町はずれに、長いあいだ閉まったままの小さな錬金術のお店がありました。",
         "At the edge of town stood a little alchemist's shop that had been shut for years."),
        ("bg", 1), ("show", M, 3, 2),
        ("say", M, "おばあちゃんのお店……今日からわたしが、ここを開けるんだ。",
         "Grandma's shop... From today, I'm the one who opens its doors.", 2),
        ("say", M, "ほこりだらけだけど、大釜はちゃんと残ってる！", "It's all dust, but the cauldron is still here!", 3, 1),
    ],
    102: [
        ("show", M, 1, 2),
        ("say", M, "よし、まずは棚をふいて、看板を出して……", "Right. First wipe the shelves, then put out the sign...", 19),
        ("emote", M, 5),
        ("mono", "（棚はからっぽ。材料の箱も、からっぽ……）", "(The shelves are empty. The ingredient boxes too...)"),
        ("mono", "（おばあちゃんなら、こんなときどうしたかな）", "(What would Grandma have done?)"),
        ("centersys", "お店を開くには、売るための品物が必要です。", "To open the shop, you need something to sell."),
        ("say", M, "でも、売るものがひとつもないや。", "But I don't have a single thing to sell.", 5),
    ],
    103: [
        ("show", M, 1, 2), ("show", Q, 2, 10),
        ("say", Q, "[chara_merevin]！お店を開けるって本当だったのね！", "[chara_merevin]! So it's true, you're opening the shop!", 3),
        ("say", M, "[chara_quenna]！来てくれたんだ。", "[chara_quenna]! You came!", 3),
        ("say", Q, "商人の娘として言わせてもらうと、まずは材料よ。町の市場に行きましょ！",
         "Speaking as a merchant's daughter: first you need ingredients. Let's go to the market!", 19),
    ],
    104: [
        ("show", Q, 2, 10), ("show", M, 1, 2),
        ("say", Q, "ここが水の店。湖でとれる素材がそろってるの。",
         "This is the Water Shop. It has everything the lake provides.", 19),
        ("say", M, "[item_1201]がある！これなら薬が作れるかも。",
         "They have [item_1201]! I could make a remedy with that.", 3),
    ],
    105: [
        ("show", M, 1, 3),
        ("say", M, "買えた！これで材料がひとつそろったね。", "Got it! That's one ingredient ready.", 3),
        ("show", Q, 2, 10),
        ("say", Q, "あとは[item_1301]ね。それなら湖のほとりで摘めるわ。",
         "Now you need [item_1301]. You can pick that by the lake.", 19),
    ],
    106: [
        ("show", M, 1, 2), ("show", Q, 2, 10),
        ("say", Q, "ハーブを摘みに行くなら、力持ちの助っ人がいるといいわね。",
         "If you're off to pick herbs, a strong helper would be handy.", 7),
        ("say", M, "それなら、あてがあるよ。", "I know just the person.", 10),
    ],
    107: [
        ("show", D, 2, 1), ("show", M, 1, 2), ("show", Q, 1, 10, 1, 1, 0),
        ("say", D, "姉さん、呼んだ？力仕事なら任せてよ。", "You called, sis? Leave the heavy lifting to me.", 3),
        ("say", Q, "あら、頼もしい弟さんね。わたしは市場に戻るわ。", "What a dependable brother. I'll head back to the market.", 10),
        ("hide", Q, 0),
        ("say", M, "ダスケル！湖まで素材を探しに行ってくれる？", "Daskel! Could you go to the lake and look for ingredients?", 19),
        ("say", D, "探索だね。行ってくる！", "An exploration? I'm on my way!", 3, 1),
        ("hidebubble", 0), ("hide", D, 2), ("wait", 400),
    ],
    110: [
        ("bg", 2), ("show", M, 1, 2), ("show", Q, 2, 10),
        ("say", Q, "ここが工房ね。素材もそろったし、いよいよ錬金術よ！",
         "So this is the workshop. You have the ingredients, now for the alchemy!", 3),
        ("say", M, "まずはいちばん簡単な[item_2201]を作ってみる。",
         "I'll start with the easiest thing: [item_2201].", 19),
    ],
    111: [
        ("show", M, 1, 3), ("item", 2201),
        ("say", M, "できた！ちゃんと[item_2201]になってる！", "I did it! It really is [item_2201]!", 3),
        ("show", Q, 2, 10),
        ("say", Q, "さっそくお店の棚に並べましょう。", "Let's put it on the shop's shelves right away.", 19),
    ],
    113: [
        ("show", M, 1, 2), ("show", Q, 2, 10),
        ("say", Q, "ほら、お客さんが来たわよ。品物を手に取ってる！",
         "Look, a customer! They're picking something up!", 4),
        ("say", M, "ほんとだ……どきどきする。", "They are... My heart's pounding.", 8),
        ("say", Q, "わたしはそろそろ自分の店に戻るわね。お代はレジにたまるから、忘れずに受け取って！",
         "I'd better get back to my own stall. Payments collect in the register, so don't forget them!", 19),
    ],
    114: [
        ("show", M, 3, 2),
        ("say", M, "ありがとう、クエンナ。よし、レジがいっぱいになるのを待とう。",
         "Thank you, Quenna. Right, let's wait for the register to fill up.", 10),
    ],
    115: [
        ("show", M, 3, 3),
        ("say", M, "お店のレベルが上がった！売れるたびに、お店が育っていくんだね。",
         "The shop's level went up! Every sale helps the shop grow.", 3),
    ],
    120: [
        ("show", O, 2, 10), ("show", M, 1, 4),
        ("say", O, "はじめまして。お城で書記をしているオルウェンナです。",
         "How do you do? I'm Orwenna, the scribe at the castle.", 19),
        ("say", O, "町の困りごとを集めた掲示板があるの。よかったら見に来てくださる？",
         "We keep a board of the town's little troubles. Would you come and have a look?", 10),
    ],
    121: [
        ("bg", 9), ("show", O, 2, 10), ("show", M, 1, 2),
        ("say", O, "これがクエストの掲示板。達成するとお礼が受け取れます。",
         "This is the quest board. Complete a request and you receive a reward.", 19),
        ("say", M, "町の人の役に立てて、お礼ももらえるなんて！", "Helping the town and getting paid for it!", 3),
    ],
    122: [
        ("bg", 1), ("show", M, 1, 3), ("show", Q, 2, 10),
        ("say", M, "市場、探索、錬金術、そしてお店。ぜんぶつながってるんだ。",
         "The market, exploring, alchemy and the shop: it's all connected.", 19),
        ("fadeout", 800), ("above", M),
        ("say", M, "おばあちゃんみたいな、町いちばんの錬金術師になってみせる！",
         "I'll become the best alchemist in town, just like Grandma!", 3, 1),
        ("base",), ("fadein", 600),
        ("say", Q, "その意気よ！", "That's the spirit!", 3),
        ("fadeout", 800),
    ],
    130: [
        ("show", M, 1, 2),
        ("say", M, "お店もずいぶんにぎやかになってきたなあ。", "The shop's getting really lively.", 2),
        ("voice", 103, 2, "失礼、こちらが評判の錬金術のお店かな？", "Excuse me, is this the alchemist's shop everyone talks about?"),
    ],
    131: [
        ("bg", 8), ("show", 103, 2, 10), ("show", M, 1, 4),
        ("say", 103, "ようこそ、内装屋へ。トバイアスだ。", "Welcome to the decorator's. I'm Tobias.", 19),
        ("say", 103, "お店の見た目を変えると、売れ行きまで変わるものさ。",
         "Change the look of a shop and you change how it sells.", 10),
    ],
    132: [
        ("show", M, 1, 3),
        ("say", M, "すてき！新しい飾りで、お店がぱっと明るくなった。",
         "Lovely! The new decoration brightens up the whole shop.", 3),
    ],
    201: [
        ("bgm", 401), ("bg", 1), ("fadein", 600), ("show", M, 1, 2), ("show", D, 2, 1),
        ("say", D, "姉さん、裏の倉庫でこんな箱を見つけたよ。", "Sis, I found this box in the back storeroom.", 19),
        ("say", M, "おばあちゃんのくじ箱だ！毎日ひとつ、お客さんにおまけを出してたんだって。",
         "Grandma's lottery box! She gave customers a little extra from it every day.", 3),
        ("say", D, "じゃあ、ぼくが毎日引いてみるよ。", "Then I'll draw from it every day.", 10),
    ],
    202: [
        ("bg", 1), ("show", D, 2, 1), ("show", M, 1, 2),
        ("say", D, "湖の先に、木がしゃべるって噂の森があるんだ。",
         "Past the lake there's a forest where they say the trees talk.", 19),
        ("say", M, "ささやきの森ね。珍しいキノコがあるかも！", "The Whispering Wood! There might be rare mushrooms.", 3),
        ("sys", "「ささやきの森」を探索できるようになりました。", "You can now explore the Whispering Wood."),
    ],
    203: [
        ("bg", 5), ("show", 101, 2, 10), ("show", M, 1, 2),
        ("say", 101, "水の店のミラから聞いたぞ。腕のいい錬金術師がいるってな。",
         "Mira at the Water Shop tells me there's a clever alchemist in town.", 19),
        ("say", 101, "火の店のバルドだ。今日から店を開ける。ひいきにしてくれ！",
         "I'm Baldo of the Fire Shop, open from today. I hope to see you often!", 3),
        ("sys", "市場に「火の店」が開きました。", "The Fire Shop has opened in the market."),
    ],
    204: [
        ("bg", 2), ("show", M, 1, 7),
        ("say", M, "氷百合があれば、もっと冷たい薬が作れるのに……", "If only I had frost lilies, I could make much cooler draughts...", 7, 2),
        ("show", 100, 2, 10),
        ("say", 100, "それなら、うちで仕入れておくわね！", "Then I'll stock some for you!", 3),
        ("item", 1204),
    ],
    205: [
        ("bg", 5), ("show", 102, 2, 10), ("show", M, 1, 2),
        ("say", 102, "森の恵みならわたしにお任せ。木の店のフェンよ。",
         "Leave the gifts of the forest to me. I'm Fenn of the Wood Shop.", 19),
        ("sys", "市場に「木の店」が開きました。", "The Wood Shop has opened in the market."),
    ],
    206: [
        ("bg", 1), ("show", O, 2, 7), ("show", M, 1, 2),
        ("say", O, "お城から、品物のお届けを頼みたいの。期限までに届けてくださる？",
         "The castle would like some goods delivered. Could you bring them before the deadline?", 19),
        ("branch", "まかせて！", "Leave it to me!", 901, "がんばってみる", "I'll do my best", 902),
    ],
    # the two answers to Orwenna's request
    901: [
        ("show", O, 2, 3), ("show", M, 1, 3),
        ("say", O, "頼もしいわ！それと、ほむら火山への許可も出ましたよ。",
         "How reassuring! And the permit for Emberpeak has come through.", 3),
        ("sys", "「ほむら火山」を探索できるようになりました。", "You can now explore Emberpeak."),
    ],
    902: [
        ("show", O, 2, 10), ("show", M, 1, 8),
        ("say", O, "ふふ、無理はしないでね。それと、ほむら火山への許可も出ましたよ。",
         "Don't overdo it. And the permit for Emberpeak has come through.", 10),
        ("sys", "「ほむら火山」を探索できるようになりました。", "You can now explore Emberpeak."),
    ],
    207: [
        ("bg", 11), ("show", 24, 2, 10), ("show", D, 1, 4),
        ("say", 24, "森で迷ってたの、助かったわ。お礼に探索を手伝ってあげる。",
         "I was lost in the wood, thank you. Let me help with your explorations in return.", 19),
        ("sys", "セイブルが探索に出かけてくれるようになりました。", "Sable can now go exploring for you."),
    ],
    208: [
        ("bg", 9), ("show", B, 2, 10), ("show", M, 1, 2),
        ("say", B, "掲示板の依頼をこれだけこなすとはな。見習いの騎士を貸してやろう。",
         "You've cleared half the board. I'll lend you one of my squires.", 19),
        ("sys", "同時に探索できる人数が増えました。", "More explorers can now be out at the same time."),
    ],
    209: [
        ("bg", 8), ("show", 103, 2, 10), ("show", M, 1, 2),
        ("say", 103, "棚を増やせば、それだけ多く並べられる。広げてみるかい？",
         "More shelves means more on display. Shall we expand?", 19),
    ],
    210: [
        ("noskip",), ("bgm", 404), ("bg", 3), ("show", M, 1, 3), ("show", Q, 2, 10),
        ("say", Q, "聞いた？町じゅうがメレヴィンのお店の話をしてるわよ。",
         "Have you heard? The whole town is talking about your shop.", 3),
        ("say", M, "みんなのおかげだよ。でも、まだまだ作りたいものがたくさんあるんだ。",
         "It's all thanks to everyone. But there's still so much I want to make.", 10),
        ("notap", 1500),
        ("center", "ケストルーンの錬金術師の物語は、これからも続いていきます。",
         "The story of Kestrune's alchemist goes on."),
        ("fadeout", 1200),
    ],
}


def build():
    """Returns (storyList rows, [(key, jp, en)] texts)."""
    rows, texts = [], []
    for sid, steps in STORIES.items():
        n = 0
        for step in steps:
            n += 1
            rid = sid * 100 + n
            row = {"id": rid, "story_id": sid, "process": 0, "process_arg1": 0, "process_arg2": 0,
                   "process_arg3": 0, "process_arg4": 0, "process_arg5": 0, "process_arg6": 0,
                   "is_parallel": False}
            if step[0] == "par":
                row["is_parallel"] = True
                step = step[1]
            kind = step[0]

            def text(jp, en, offset=0):
                tid = rid + offset
                texts.append((f"text_{tid}", jp, en))
                return tid

            if kind == "bgm":
                row.update(process=13, process_arg1=step[1])
            elif kind == "se":
                row.update(process=14, process_arg1=step[1], process_arg2=step[2])
            elif kind == "bg":
                row.update(process=7, process_arg1=step[1])
            elif kind == "fadein":
                row.update(process=8, process_arg1=step[1])
            elif kind == "fadeout":
                row.update(process=9, process_arg1=step[1], process_arg2=0, process_arg3=0, process_arg4=0,
                           process_arg5=255)
            elif kind == "show":
                chara, side, emo = step[1], step[2], step[3]
                prio, anim, reset = (list(step[4:]) + [0, 1, 0][len(step) - 4:])[:3]
                row.update(process=1, process_arg1=chara, process_arg2=side, process_arg3=prio,
                           process_arg4=emo, process_arg5=anim, process_arg6=reset)
            elif kind == "hide":
                anim = step[2] if len(step) > 2 else 1
                keep = step[3] if len(step) > 3 else 0
                row.update(process=3, process_arg1=step[1], process_arg2=anim, process_arg3=keep)
            elif kind == "emote":
                row.update(process=2, process_arg1=step[1], process_arg2=step[2], process_arg3=1)
            elif kind == "say":
                chara, jp, en = step[1], step[2], step[3]
                emo = step[4] if len(step) > 4 else 0
                balloon = step[5] if len(step) > 5 else 0
                row.update(process=4, process_arg1=chara, process_arg2=text(jp, en), process_arg3=balloon,
                           process_arg4=emo)
            elif kind == "voice":
                _, chara, side, jp, en = step
                row.update(process=12, process_arg1=chara, process_arg2=side, process_arg3=text(jp, en),
                           process_arg4=0)
            elif kind == "sys":
                row.update(process=5, process_arg1=text(step[1], step[2]), process_arg2=1)
            elif kind == "mono":
                row.update(process=5, process_arg1=text(step[1], step[2]), process_arg2=0)
            elif kind == "centersys":
                row.update(process=24, process_arg1=text(step[1], step[2]), process_arg2=1)
            elif kind == "hidebubble":
                row.update(process=16, process_arg1=step[1])
            elif kind == "above":
                row.update(process=17, process_arg1=step[1])
            elif kind == "base":
                row.update(process=18)
            elif kind == "still":
                row.update(process=19, process_arg1=step[1])
            elif kind == "hidestill":
                row.update(process=20)
            elif kind == "stilltext":
                row.update(process=21, process_arg1=text(step[1], step[2]), process_arg2=step[3])
            elif kind == "noskip":
                row.update(process=22)
            elif kind == "notap":
                row.update(process=23, process_arg1=step[1])
            elif kind == "center":
                row.update(process=11, process_arg1=text(step[1], step[2]))
            elif kind == "item":
                row.update(process=15, process_arg1=step[1])
            elif kind == "wait":
                row.update(process=6, process_arg1=step[1])
            elif kind == "branch":
                _, jp1, en1, ev1, jp2, en2, ev2 = step
                t1 = rid * 10 + 1
                t2 = rid * 10 + 2
                texts.append((f"text_{t1}", jp1, en1))
                texts.append((f"text_{t2}", jp2, en2))
                row.update(process=10, process_arg1=t1, process_arg2=ev1, process_arg3=t2, process_arg4=ev2)
            else:
                raise ValueError(f"unknown step {kind} in story {sid}")
            rows.append(row)
    return rows, texts
