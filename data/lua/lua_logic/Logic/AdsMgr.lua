-- Receives the ads SDK's events by name. Events the game does not act on yet are logged.
AdsMgr = {}

-- Ad units per kind: Android first, then iOS (the iOS lists are not used).
AdsMgr.VideoUnits = { "zolvane_rewarded_video" }
AdsMgr.BannerUnits = { "zolvane_banner" }
AdsMgr.InterstitialUnits = { "zolvane_interstitial" }

AdsMgr.Events = {
  "OnSdkInitializedEvent", "OnRewardedVideoFailedEvent", "OnRewardedVideoFailedToPlayEvent",
  "OnRewardedVideoClosedEvent", "OnRewardedVideoLeavingApplicationEvent", "OnRewardedVideoExpiredEvent",
  "OnRewardedVideoShownEvent", "OnRewardedVideoLoadedEvent", "OnRewardedVideoClickedEvent",
  "OnRewardedVideoReceivedRewardEvent", "OnInterstitialLoadedEvent", "OnInterstitialFailedEvent",
  "OnInterstitialDismissedEvent", "OnInterstitialExpiredEvent", "OnInterstitialShownEvent",
  "OnInterstitialClickedEvent", "OnAdLoadedEvent",
}

for _, name in ipairs(AdsMgr.Events) do
  AdsMgr[name] = function(...)
    local parts = {}
    for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
    Debuger.Log("ad event " .. name .. " " .. table.concat(parts, " "))
  end
end

-- Hands the ad units to the ads bridge before any ad request. Without a bridge in this build nothing is asked.
function AdsMgr.Init()
  if AdsMgr.inited then return true end
  local bridge = rawget(_G, "AdsManager")
  local init = nil
  if bridge ~= nil then
    local found, member = pcall(function() return bridge.InitADUnit end)
    if found then init = member end
  end
  if init == nil then
    Debuger.LogWarning("no ads bridge: ad units are not set up")
    return false
  end
  local ok, err = pcall(init, AdsMgr.VideoUnits, AdsMgr.VideoUnits, AdsMgr.BannerUnits, AdsMgr.BannerUnits,
    AdsMgr.InterstitialUnits, AdsMgr.InterstitialUnits)
  if not ok then
    Debuger.LogError("AdsManager.InitADUnit failed: " .. tostring(err))
    return false
  end
  AdsMgr.inited = true
  return true
end

return AdsMgr
