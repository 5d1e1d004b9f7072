"""Delivery orders: the server's delivery table and the texts of the delivery screens beyond the order lines.

The customer lines, the time format and the deliver-item texts stay in texts.delivery_texts(); the delivery
character walks the event character's act and move rows (world.customer_tables), and delivery quests open with
event 6 (world.locked_feature_table).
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
