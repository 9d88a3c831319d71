#!/usr/bin/env bash
# Fills a running backend with 150 players through its public API (never its database file):
# each logs in by a custom id with a country, takes a display name and flies three distances.
# usage: scripts/seed-backend.sh [BASE_URL]   (default http://127.0.0.1:5080)
set -euo pipefail
base="${1:-http://127.0.0.1:5080}"
countries=(US GB DE FR IT ES NL SE NO PL JP KR BR IN CA AU MX CH AT TR ZZ)
names=(Ace Bolt Comet Dash Echo Flare Gale Hawk Ion Jet Kite Lark Mist Nova Orbit Pike Quill Raven Sky Talon)

post() {
    # $1 operation, $2 body, $3 ticket (optional)
    local auth=()
    if [ -n "${3:-}" ]; then auth=(-H "X-Authorization: $3"); fi
    curl -sS --fail-with-body -X POST "$base/Client/$1" -H "Content-Type: application/json" "${auth[@]}" -d "$2"
}

for i in $(seq 1 150); do
    country="${countries[$(( i % ${#countries[@]} ))]}"
    answer=$(post LoginWithCustomID "{\"TitleId\":\"orvanta\",\"CustomId\":\"seed-player-$i\",\"CreateAccount\":true,\"Locale\":\"en-$country\"}")
    ticket=$(printf '%s' "$answer" | sed -n 's/.*"SessionTicket":"\([^"]*\)".*/\1/p')
    if [ -z "$ticket" ]; then
        echo "login of seed player $i failed: $answer" >&2
        exit 1
    fi
    name="${names[$(( i % ${#names[@]} ))]}$i"
    post UpdateUserTitleDisplayName "{\"DisplayName\":\"$name\"}" "$ticket" > /dev/null
    # Distances fall with the number, so player 1 leads every board.
    best=$(( 3000 - i * 17 ))
    week=$(( 2000 - i * 11 ))
    day=$(( 1000 - i * 6 ))
    post UpdatePlayerStatistics "{\"Statistics\":[{\"StatisticName\":\"distance\",\"Value\":$best},{\"StatisticName\":\"distance_w\",\"Value\":$week},{\"StatisticName\":\"distance_daily\",\"Value\":$day}]}" "$ticket" > /dev/null
done
echo "seeded 150 players at $base"
