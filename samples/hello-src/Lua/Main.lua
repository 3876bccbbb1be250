-- The hello app's main script: the host calls Main once the startup sequence has handed over.
function Main(splash, loadingResource, loadingPercent)
    print("hello Main: loading at " .. tostring(loadingPercent))
end
