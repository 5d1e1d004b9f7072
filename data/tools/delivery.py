"""Delivery orders: the server's delivery table, the customers' order lines, the time format, the deliver-item
texts and the delivery screens' texts and labels.

The delivery character walks the event character's act and move rows (customers.customer_tables), and delivery
quests open with event 6 (world.locked_feature_table).
"""

# how long a quest lasts, and how long after its start the next one may begin (seconds)
DURATION_SECONDS = 3 * 60 * 60
INTERVAL_SECONDS = 4 * 60 * 60
# weights of one, two, three and four orders
ORDER_COUNT_WEIGHTS = [20, 40, 30, 10]
QUANTITY_MIN, QUANTITY_MAX = 1, 3
# the completion bonus: this per cent of the whole quest's gold and experience
COMPLETE_BONUS_PERCENT = 50


def server_table():
    return {
        "duration_seconds": DURATION_SECONDS,
        "interval_seconds": INTERVAL_SECONDS,
        "order_count_weights": ORDER_COUNT_WEIGHTS,
        "quantity_min": QUANTITY_MIN,
        "quantity_max": QUANTITY_MAX,
        "complete_bonus_percent": COMPLETE_BONUS_PERCENT,
    }


def texts():
    return [
        ("delivery_quest_header", "お届け依頼", "Delivery Order"),
        ("delivery_quest_claimed", "お届け済み", "Delivered"),
        ("delivery_quest_owned_before", "いま", "Now"),
        ("delivery_quest_owned_after", "お届け後", "After"),
        ("delivery_quest_bubble_waiting", "依頼", "Order"),
        ("delivery_quest_bubble_ready", "届けられる！", "Ready!"),
    ]


def order_texts():
    out = [
        ("delivery_quest_remaining_time_format", "残り {0}:{1:00}:{2:00}", "{0}:{1:00}:{2:00} left"),
        ("give_item_header", "品物を届ける", "Deliver Items"),
        ("give_item_confirm_btn", "届ける", "Deliver"),
        ("give_item_go_to_alchemy", "作りに行く", "Go Craft"),
        ("give_item_reward_format", "お礼 {0}", "Reward {0}"),
        ("give_item_insufficient_owned_count_format", "所持数 {0}（足りません）", "Owned {0} (not enough)"),
    ]
    lines = {
        ("normal", "male"): [("頼んでいた品物、用意できているかな？", "Is my order ready?"),
                             ("急ぎで必要なんだ、よろしく頼むよ。", "I need it soon, if you can manage.")],
        ("normal", "female"): [("お願いしていた品物、できているかしら？", "Is my order ready yet?"),
                               ("楽しみに待っているわね。", "I'm looking forward to it.")],
        ("thank", "male"): [("ありがとう！助かったよ。", "Thank you! That's a great help."),
                            ("さすが評判のお店だ！", "Your shop lives up to its name!")],
        ("thank", "female"): [("ありがとう！大切に使うわ。", "Thank you! I'll treasure it."),
                              ("またお願いするわね。", "I'll come to you again.")],
    }
    for (kind, gender), variants in lines.items():
        for i, (jp, en) in enumerate(variants, start=1):
            out.append((f"delivery_quest_{kind}_{gender}_{i}", jp, en))
    return out


# labels of the delivery screens' layouts
LABELS = [
    ("ui_delivery_header", "お届け依頼", "Delivery Order"),
    ("ui_delivery_deadline", "期限", "Deadline"),
]
