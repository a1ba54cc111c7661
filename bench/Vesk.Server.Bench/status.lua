-- wrk script: the trivial status check of the game API, as the load tool's baseline.
wrk.method = "POST"
wrk.body = '{"os_type":"1","app_version":"1.0.8"}'
wrk.headers["Content-Type"] = "application/json"
