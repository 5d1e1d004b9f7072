"""The information pages of the web view: data/web/<page>/index.html (Japanese) and index_en.html (English).

Plain HTML that reads well as text; every page links to the others in the same language.
"""

import html
import os

NOTICES_FILE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "THIRD-PARTY-NOTICES.txt")


def notice_blocks():
    """The copyright page's software section, read from THIRD-PARTY-NOTICES.txt (the file shipped beside the
    program): one list line per package, then every licence text, so the page shows what the file holds."""
    with open(NOTICES_FILE, encoding="utf-8") as f:
        text = f.read()
    head, _, licences = text.partition("\n=== ")
    intro, *packages = head.split("\n- ")
    blocks = [("p", " ".join(line.strip() for line in paragraph.splitlines()))
              for paragraph in intro.split("\n\n")[1:] if paragraph.strip()]
    blocks.append(("ul", [" ".join(line.strip() for line in p.strip().splitlines()) for p in packages]))
    for section in ("=== " + licences).split("\n=== "):
        section = section.strip()
        if not section:
            continue
        name, _, body = section.partition("\n")
        blocks.append(("h2", name.strip("= ").strip()))
        for paragraph in body.split("\n\n"):
            paragraph = " ".join(line.strip() for line in paragraph.splitlines()).strip()
            if paragraph:
                blocks.append(("p", paragraph))
    return blocks

# path -> (jp title, en title)
PAGES = {
    "android": ("お知らせ", "News"),
    "help": ("ヘルプ", "Help"),
    "policy/termsofservice": ("利用規約", "Terms of Service"),
    "policy/privacy": ("プライバシーポリシー", "Privacy Policy"),
    "policy/copyright": ("権利表記", "Copyright Notice"),
    "policy/settlement": ("資金決済法に基づく表記", "Payment Services Act Notice"),
    "policy/trade": ("特定商取引に基づく表記", "Commercial Transactions Notice"),
    "migration": ("データ引き継ぎの注意事項", "About Data Transfer"),
}

GAME_JP = "ケストルーンの錬金術師"
GAME_EN = "The Alchemist of Kestrune"

# Each body is a list of blocks: ("h2", text), ("p", text), ("ul", [items]), ("dl", [(term, text)])
BODIES = {
    ("android", "jp"): [
        ("h2", "2026年12月27日　冬まつりパック販売中"),
        ("p", "1月10日 4:59まで、「冬まつりパック」を販売しています。ジェムと一緒に、限定の壁飾り「火山の旗」が手に入ります。"),
        ("h2", "2026年12月1日　冬のログインボーナス開催"),
        ("p", "1月31日までのログインで、7日分のプレゼントを受け取れます。7日目は「火山の旗」です。"),
        ("h2", "2026年11月20日　サービス開始"),
        ("p", "湖のほとりの町ケストルーンで、メレヴィンと一緒にお店を育てましょう。"),
    ],
    ("android", "en"): [
        ("h2", "27 December 2026: Winter Festival Pack on sale"),
        ("p", "Until 10 January, 04:59 (JST), the Winter Festival Pack is on sale. Alongside its gems it holds the limited "
              "wall decoration Emberpeak Banner."),
        ("h2", "1 December 2026: Winter login bonus"),
        ("p", "Log in before 31 January to collect seven days of presents. Day seven brings the Emberpeak Banner."),
        ("h2", "20 November 2026: The shop is open"),
        ("p", "Help Merevin grow her shop in Kestrune, the town on the shore of the lake."),
    ],
    ("help", "jp"): [
        ("h2", "遊び方の流れ"),
        ("ul", ["市場で素材を買う", "仲間に探索をお願いして素材を集める", "工房の大釜で品物を作る",
                "お店の棚に並べて売る", "レジの売り上げを受け取り、お店を育てる"]),
        ("h2", "錬金術のコツ"),
        ("p", "素材には火・水・木の属性があります。レシピの枠の中に、三つの属性の合計がすべて収まるように素材を入れると調合できます。"
              "難しさは錬金レベルとレシピのレベルの差で決まります。"),
        ("h2", "一日の区切り"),
        ("p", "毎朝5時（日本時間）に、デイリークエスト、市場の品ぞろえ、動画の回数がリセットされます。"),
        ("h2", "よくある質問"),
        ("dl", [("データを別の端末に移したい", "設定の「データ引き継ぎ」で引き継ぎコードを発行してください。"),
                ("購入したジェムが届かない", "ジェムショップの「購入の復元」をお試しください。解決しない場合は、設定の「お問い合わせ」からご連絡ください。")]),
    ],
    ("help", "en"): [
        ("h2", "How the game flows"),
        ("ul", ["Buy ingredients at the market", "Send companions exploring to gather more",
                "Craft goods in the workshop cauldron", "Put them on your shelves to sell",
                "Collect the register's takings and grow your shop"]),
        ("h2", "Alchemy tips"),
        ("p", "Every ingredient carries Fire, Water or Wood. A craft can start once the sum of each element lies inside the "
              "recipe's bounds. How hard a recipe is depends on the gap between your alchemy level and the recipe's level."),
        ("h2", "The game day"),
        ("p", "Daily quests, the market's goods and video limits reset every morning at 05:00 Japan time."),
        ("h2", "Frequently asked questions"),
        ("dl", [("I want to move my data to another device", "Issue a transfer code under Settings, Transfer Data."),
                ("Gems I bought did not arrive", "Try Restore Purchases in the gem shop. If that does not help, write to us through Settings, Contact Us.")]),
    ],
    ("policy/termsofservice", "jp"): [
        ("h2", "第1条（適用）"),
        ("p", f"この規約は、「{GAME_JP}」（以下「本ゲーム」）の利用に関する条件を定めるものです。本ゲームを利用した時点で、この規約に同意したものとみなします。"),
        ("h2", "第2条（アカウント）"),
        ("p", "アカウントは一人につき一つまでとし、第三者への譲渡や貸与はできません。引き継ぎコードは他人に教えないでください。"),
        ("h2", "第3条（有償アイテム）"),
        ("p", "有償ジェムは本ゲーム内でのみ使えます。法令で定める場合を除き、払い戻しはできません。"),
        ("h2", "第4条（禁止事項）"),
        ("ul", ["不正なプログラムやツールの使用", "サーバーへの過度な負荷をかける行為", "他のプレイヤーや第三者への迷惑行為"]),
        ("h2", "第5条（サービスの変更・終了）"),
        ("p", "運営は、事前にお知らせしたうえで本ゲームの内容を変更し、または提供を終了することがあります。"),
    ],
    ("policy/termsofservice", "en"): [
        ("h2", "1. Scope"),
        ("p", f"These terms set out the conditions for using \"{GAME_EN}\" (the Game). By using the Game you accept them."),
        ("h2", "2. Accounts"),
        ("p", "Each person may hold one account. Accounts may not be sold, lent or given away. Keep your transfer code to yourself."),
        ("h2", "3. Paid items"),
        ("p", "Paid gems can be used only inside the Game and are not refundable except where the law requires it."),
        ("h2", "4. Prohibited conduct"),
        ("ul", ["Using cheating programs or tools", "Putting excessive load on the servers",
                "Harassing other players or third parties"]),
        ("h2", "5. Changes and closure"),
        ("p", "We may change the Game or end the service after announcing it in advance."),
    ],
    ("policy/privacy", "jp"): [
        ("h2", "取得する情報"),
        ("ul", ["ユーザーIDとプレイデータ", "端末の機種名、OSのバージョン、アプリのバージョン", "購入履歴（ストアの取引番号）",
                "プッシュ通知のための端末トークン（許可された場合のみ）"]),
        ("h2", "利用の目的"),
        ("p", "ゲームの提供、不具合の調査、お問い合わせへの対応、不正行為の防止のために利用します。"),
        ("h2", "第三者への提供"),
        ("p", "法令に基づく場合を除き、ご本人の同意なく第三者に提供することはありません。"),
        ("h2", "データの削除"),
        ("p", "設定の「アカウント削除」から、いつでもアカウントとプレイデータを削除できます。"),
    ],
    ("policy/privacy", "en"): [
        ("h2", "What we collect"),
        ("ul", ["Your user ID and game progress", "Device model, operating system version and app version",
                "Purchase history (store transaction numbers)", "A device token for push messages, only if you allow them"]),
        ("h2", "Why we use it"),
        ("p", "To run the Game, investigate faults, answer your enquiries and prevent cheating."),
        ("h2", "Sharing"),
        ("p", "We do not share your information with third parties without your consent, except where the law requires it."),
        ("h2", "Deleting your data"),
        ("p", "You can delete your account and all game data at any time under Settings, Delete Account."),
    ],
    ("policy/copyright", "jp"): [
        ("p", f"「{GAME_JP}」に含まれる文章、画像、音楽、プログラムの著作権は、ケストルーン制作チームに帰属します。"),
        ("h2", "使用しているソフトウェア"),
        ("p", "アプリに同梱のファイル THIRD-PARTY-NOTICES.txt と同じ内容を以下に示します（ライセンス本文は英語です）。"),
        *notice_blocks(),
    ],
    ("policy/copyright", "en"): [
        ("p", f"The text, pictures, music and program of \"{GAME_EN}\" are copyright of the Kestrune team."),
        ("h2", "Software we use"),
        ("p", "The same notices ship with the program as THIRD-PARTY-NOTICES.txt beside it; they follow in full."),
        *notice_blocks(),
    ],
    ("policy/settlement", "jp"): [
        ("dl", [("前払式支払手段の名称", "ジェム（有償）"), ("発行者", "ケストルーン制作チーム"),
                ("支払可能金額等", "上限はありません"), ("有効期限", "期限はありません"),
                ("使用できる場所", f"「{GAME_JP}」のゲーム内"),
                ("払い戻し", "サービスを終了する場合を除き、払い戻しはいたしません"),
                ("お問い合わせ", "ゲーム内の「お問い合わせ」からご連絡ください")]),
    ],
    ("policy/settlement", "en"): [
        ("dl", [("Name of the prepaid means", "Gems (paid)"), ("Issuer", "The Kestrune team"),
                ("Limit", "No upper limit"), ("Validity", "No expiry"),
                ("Where they can be used", f"Inside \"{GAME_EN}\""),
                ("Refunds", "No refunds, except when the service ends"),
                ("Contact", "Use Contact Us inside the game")]),
    ],
    ("policy/trade", "jp"): [
        ("dl", [("販売事業者", "ケストルーン制作チーム"), ("販売価格", "購入画面に表示された価格（税込）"),
                ("代金の支払時期・方法", "各アプリストアの定める方法によります"),
                ("商品の引渡時期", "お支払いの完了後、ただちにゲーム内に反映されます"),
                ("返品・キャンセル", "商品の性質上、購入後の返品・キャンセルはお受けできません"),
                ("動作環境", "アプリストアの商品ページをご覧ください")]),
    ],
    ("policy/trade", "en"): [
        ("dl", [("Seller", "The Kestrune team"), ("Price", "As shown on the purchase screen, tax included"),
                ("Payment", "By the methods of each app store"),
                ("Delivery", "Credited in the game as soon as the payment completes"),
                ("Returns and cancellation", "Because of the nature of digital goods, purchases cannot be returned or cancelled"),
                ("Requirements", "See the product page in the app store")]),
    ],
    ("migration", "jp"): [
        ("p", "データ引き継ぎを使うと、今の端末のプレイデータを新しい端末に移せます。"),
        ("h2", "手順"),
        ("ul", ["今の端末で、設定の「データ引き継ぎ」から引き継ぎコードを発行する",
                "表示されたユーザーIDと引き継ぎコードを書き留める",
                "新しい端末のタイトル画面で「データ引き継ぎ」を選び、二つを入力する"]),
        ("h2", "ご注意"),
        ("ul", ["引き継ぎコードは一度しか使えません。使い終わると無効になります。",
                "発行した引き継ぎコードには有効期限があります。期限が過ぎたら発行し直してください。",
                "引き継ぎが終わると、元の端末では遊べなくなります。",
                "引き継ぎコードは誰にも教えないでください。運営からコードをおたずねすることはありません。",
                "入力を何度も間違えると、しばらく入力できなくなります。"]),
    ],
    ("migration", "en"): [
        ("p", "Data transfer moves your game data from this device to a new one."),
        ("h2", "Steps"),
        ("ul", ["On this device, issue a transfer code under Settings, Transfer Data",
                "Write down the user ID and transfer code shown",
                "On the new device, choose Transfer Data on the title screen and enter both"]),
        ("h2", "Please note"),
        ("ul", ["A transfer code works only once and is void after use.",
                "A transfer code expires after a while; issue a new one if it has.",
                "Once the transfer is done, the old device can no longer play this account.",
                "Never tell anyone your transfer code. We will never ask you for it.",
                "After too many wrong entries you must wait before trying again."]),
    ],
}

LABELS = {
    "jp": {"lang": "ja", "nav": "ほかのページ", "other": "English", "suffix": "index_en.html", "file": "index.html",
           "game": GAME_JP},
    "en": {"lang": "en", "nav": "Other pages", "other": "日本語", "suffix": "index.html", "file": "index_en.html",
           "game": GAME_EN},
}


def render(path, lang):
    jp_title, en_title = PAGES[path]
    title = jp_title if lang == "jp" else en_title
    lab = LABELS[lang]
    depth = path.count("/") + 1
    root = "../" * depth
    e = html.escape
    out = [
        "<!DOCTYPE html>",
        f'<html lang="{lab["lang"]}">',
        "<head>",
        '<meta charset="utf-8">',
        '<meta name="viewport" content="width=device-width, initial-scale=1">',
        f"<title>{e(title)} | {e(lab['game'])}</title>",
        "<style>body{font-family:sans-serif;line-height:1.6;margin:1em;max-width:40em}"
        "h1{font-size:1.4em}h2{font-size:1.1em;margin-top:1.4em}dt{font-weight:bold;margin-top:.6em}"
        "nav{margin-top:2em;border-top:1px solid #ccc;padding-top:.5em}</style>",
        "</head>",
        "<body>",
        f"<h1>{e(title)}</h1>",
    ]
    for block in BODIES[(path, lang)]:
        kind = block[0]
        if kind in ("h2", "p"):
            out.append(f"<{kind}>{e(block[1])}</{kind}>")
        elif kind == "ul":
            out.append("<ul>")
            out += [f"<li>{e(item)}</li>" for item in block[1]]
            out.append("</ul>")
        elif kind == "dl":
            out.append("<dl>")
            for term, text in block[1]:
                out.append(f"<dt>{e(term)}</dt><dd>{e(text)}</dd>")
            out.append("</dl>")
    out.append(f"<nav><p>{e(lab['nav'])}</p><ul>")
    for other, (ojp, oen) in PAGES.items():
        if other == path:
            continue
        name = ojp if lang == "jp" else oen
        out.append(f'<li><a href="{root}{other}/{lab["file"]}">{e(name)}</a></li>')
    out.append("</ul>")
    out.append(f'<p><a href="{lab["suffix"]}">{e(lab["other"])}</a></p></nav>')
    out += ["</body>", "</html>", ""]
    return "\n".join(out)


def write_all(data_dir):
    count = 0
    for path in PAGES:
        folder = os.path.join(data_dir, "web", *path.split("/"))
        os.makedirs(folder, exist_ok=True)
        for lang in ("jp", "en"):
            with open(os.path.join(folder, LABELS[lang]["file"]), "w", encoding="utf-8", newline="\n") as f:
                f.write(render(path, lang))
            count += 1
    return count
